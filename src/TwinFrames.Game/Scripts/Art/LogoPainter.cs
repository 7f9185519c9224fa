using SkiaSharp;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Art;

/// <summary>
/// The game's word mark for the main menu: two little overlapping picture frames and "TwinFrames" in a bold,
/// outlined face found on this machine. Without any usable font the frames alone make the mark.
/// </summary>
internal static class LogoPainter
{
    public const float Width = 560f;
    public const float Height = 160f;

    private static readonly Lazy<SKTypeface?> Face = new(FindFace);

    public static Sprite Logo() => Paint(Face.Value);

    /// <summary>The mark in this face, or the frames alone without one.</summary>
    internal static Sprite Paint(SKTypeface? face)
    {
        using var art = new ArtCanvas(Width, Height);
        var canvas = art.Canvas;
        if (face is null)
        {
            Frames(canvas, Width / 2 - 70, 8, 1.3f);
        }
        else
        {
            Frames(canvas, 8, 14, 1f);
            Words(canvas, face, 182, Width - 14);
        }
        return art.ToSprite("logo", GameArt.PixelsPerUnit, bleed: false);
    }

    /// <summary>The two frames alone, filling a square of <paramref name="side"/>: the game's icon.</summary>
    internal static void IconFrames(SKCanvas canvas, float side)
    {
        // The tilted frames with their shadows span about 156 x 112 around (84, 70) in the mark's units.
        var scale = side * 0.9f / 156f;
        Frames(canvas, side / 2 - 86 * scale, side / 2 - 71 * scale, scale);
    }

    private static void Frames(SKCanvas canvas, float x, float y, float scale)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.Scale(scale);
        Frame(canvas, 14, 22, -9, ArtPalette.Orange, sun: false);
        Frame(canvas, 62, 40, 7, ArtPalette.Blue, sun: true);
        canvas.Restore();
    }

    /// <summary>A framed little landscape; the two differ by their sun, as the game's pictures differ.</summary>
    private static void Frame(SKCanvas canvas, float x, float y, float degrees, SKColor wood, bool sun)
    {
        const float w = 92, h = 76, border = 10;
        canvas.Save();
        canvas.RotateDegrees(degrees, x + w / 2, y + h / 2);
        using var outer = ArtKit.RoundRect(x, y, w, h, 8);
        ArtKit.Drop(canvas, outer, 3f, 0.3f);
        ArtKit.Fill(canvas, outer, ArtKit.Vertical(y, y + h, wood.Lighten(0.25f), wood.Darken(0.1f)));

        using var picture = ArtKit.RoundRect(x + border, y + border, w - 2 * border, h - 2 * border, 3);
        ArtKit.Fill(canvas, picture, ArtKit.Vertical(y + border, y + h - border, ArtPalette.Sky, ArtPalette.SkyLight));
        canvas.Save();
        canvas.ClipPath(picture, SKClipOperation.Intersect, true);
        if (sun)
        {
            using var disc = ArtKit.Circle(x + w - 30, y + 27, 8);
            ArtKit.Shape(canvas, disc, ArtPalette.Sun, ArtPalette.Sun.Darken(0.25f), ArtKit.Detail);
        }
        using var far = ArtKit.Oval(x + 28, y + h - 8, 38, 22);
        ArtKit.Shape(canvas, far, ArtPalette.Hill.Lighten(0.15f), ArtPalette.Hill.Darken(0.25f), ArtKit.Detail);
        using var near = ArtKit.Oval(x + w - 20, y + h - 4, 44, 20);
        ArtKit.Shape(canvas, near, ArtKit.Vertical(y + h - 24, y + h, ArtPalette.Hill, ArtPalette.Hill.Darken(0.2f)), ArtPalette.Hill.Darken(0.35f), ArtKit.Detail);
        canvas.Restore();
        ArtKit.Stroke(canvas, picture, wood.Ink(), ArtKit.Detail + 0.5f);
        ArtKit.Gloss(canvas, outer, y, y + h * 0.4f, 0.25f);
        ArtKit.Stroke(canvas, outer, wood.Ink());
        canvas.Restore();
    }

    private static void Words(SKCanvas canvas, SKTypeface face, float left, float right)
    {
        const string first = "Twin", second = "Frames";
        using var font = new SKFont(face, 100) { Embolden = face.FontStyle.Weight < (int)SKFontStyleWeight.Bold, Subpixel = true };
        var gap = 2f;
        var measured = font.MeasureText(first) + font.MeasureText(second) + gap;
        font.Size = MathF.Min(96, 100 * (right - left) / measured);
        var baseline = Height / 2 + font.Size * 0.36f;
        var firstWidth = font.MeasureText(first);
        using var firstPath = font.GetTextPath(first, new SKPoint(left, baseline));
        using var secondPath = font.GetTextPath(second, new SKPoint(left + firstWidth + gap * font.Size / 100, baseline));
        var outline = font.Size * 0.13f;
        var top = baseline - font.Size * 0.75f;

        foreach (var (path, color) in new[] { (firstPath, ArtPalette.Orange), (secondPath, ArtPalette.Blue) })
        {
            ArtKit.Drop(canvas, path, font.Size * 0.06f, 0.35f, outline * 2);
            ArtKit.Stroke(canvas, path, ArtPalette.Ink, outline * 2);
            ArtKit.Fill(canvas, path, ArtKit.Vertical(top, baseline, color.Lighten(0.35f), color.Darken(0.05f)));
            ArtKit.Gloss(canvas, path, top - 4, top + (baseline - top) * 0.45f, 0.35f);
        }
    }

    /// <summary>A bold face for the mark: the font setting first, then the machine's font manager, then the usual font files.</summary>
    private static SKTypeface? FindFace()
    {
        var manager = SKFontManager.Default;
        foreach (var setting in new[] { "TWINFRAMES_FONT_BOLD", "TWINFRAMES_FONT" })
        {
            if (Environment.GetEnvironmentVariable(setting) is { Length: > 0 } path && Usable(manager.CreateTypeface(path)) is { } chosen) return chosen;
        }
        foreach (var family in new[] { "Nunito", "Fredoka", "Segoe UI", "Arial Rounded MT Bold", "Verdana", "DejaVu Sans", "Arial", "Helvetica", "Liberation Sans", "Noto Sans" })
        {
            if (Usable(manager.MatchFamily(family, SKFontStyle.Bold)) is { } chosen) return chosen;
        }
        foreach (var path in KnownFiles())
        {
            if (File.Exists(path) && Usable(manager.CreateTypeface(path)) is { } chosen) return chosen;
        }
        Log.Warning("No font found for the word mark; the main menu shows the picture frames alone");
        return null;
    }

    private static SKTypeface? Usable(SKTypeface? face)
    {
        if (face is null) return null;
        using (var font = new SKFont(face))
        {
            if (face.GlyphCount > 0 && font.ContainsGlyphs("TwinFrames")) return face;
        }
        face.Dispose();
        return null;
    }

    private static IEnumerable<string> KnownFiles()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(fonts, "segoeuib.ttf");
            yield return Path.Combine(fonts, "arialbd.ttf");
            yield return Path.Combine(fonts, "verdanab.ttf");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf";
            yield return "/System/Library/Fonts/Supplemental/Arial Bold.ttf";
            yield return "/Library/Fonts/Arial Bold.ttf";
        }
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf";
        yield return "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf";
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    }
}
