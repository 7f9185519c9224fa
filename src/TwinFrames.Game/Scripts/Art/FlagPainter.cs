using SkiaSharp;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Art;

/// <summary>
/// The flags of the language picker, one per language, named "flag_" + the language's code. Each is a
/// small card of cloth in the look of the other icons: flat colours under a soft fold and a gloss, a
/// rounded outline in ink and a drop shadow. The designs are simplified where a detail would be lost at
/// the size of a picker row, but keep what makes each flag recognisable.
/// </summary>
internal static class FlagPainter
{
    /// <summary>The whole sprite, shadow included, in virtual pixels.</summary>
    public const float Width = 66f;

    public const float Height = 46f;

    /// <summary>The cloth: three by two, as most of these flags are.</summary>
    private static readonly SKRect Cloth = SKRect.Create(3, 2, 60, 40);

    private const float Radius = 5f;

    /// <summary>The languages with a flag of their own, and whose flag each one is.</summary>
    public static readonly IReadOnlyList<(string Code, string Country)> Languages =
    [
        ("en", "the United Kingdom"),
        ("es", "Spain"),
        ("pt", "Brazil"),
        ("fr", "France"),
        ("de", "Germany"),
        ("it", "Italy"),
        ("ru", "Russia"),
        ("tr", "Turkey"),
        ("pl", "Poland"),
        ("nl", "the Netherlands"),
        ("ja", "Japan"),
        ("zh", "China"),
    ];

    public static IReadOnlyList<Sprite> All() => [.. Languages.Select(l => Paint(l.Code))];

    public static Sprite Paint(string code)
    {
        Action<SKCanvas, SKRect> design = code switch
        {
            "en" => UnitedKingdom,
            "es" => Spain,
            "pt" => Brazil,
            "fr" => (c, r) => VerticalStripes(c, r, "#1f4fa8", "#ffffff", "#e8413a"),
            "de" => (c, r) => HorizontalStripes(c, r, "#23211f", "#dc1f1f", "#ffcc1a"),
            "it" => (c, r) => VerticalStripes(c, r, "#109149", "#ffffff", "#d6303b"),
            "ru" => (c, r) => HorizontalStripes(c, r, "#ffffff", "#1d4fb0", "#d9322a"),
            "tr" => Turkey,
            "pl" => (c, r) => HorizontalStripes(c, r, "#ffffff", "#dc1f3f"),
            "nl" => (c, r) => HorizontalStripes(c, r, "#b8252f", "#ffffff", "#244a96"),
            "ja" => Japan,
            "zh" => China,
            _ => throw new ArgumentException($"No flag is drawn for the language \"{code}\".", nameof(code)),
        };

        using var art = new ArtCanvas(Width, Height);
        var canvas = art.Canvas;
        using var cloth = ArtKit.RoundRect(Cloth.Left, Cloth.Top, Cloth.Width, Cloth.Height, Radius);
        ArtKit.Drop(canvas, cloth, 2f, 0.22f, 2.5f);

        canvas.Save();
        canvas.ClipPath(cloth, SKClipOperation.Intersect, true);
        design(canvas, Cloth);
        Folds(canvas);
        ArtKit.Gloss(canvas, cloth, Cloth.Top, Cloth.MidY, 0.28f);
        canvas.Restore();

        ArtKit.Stroke(canvas, cloth, ArtPalette.Ink, 2.5f);
        return art.ToSprite("flag_" + code, GameArt.PixelsPerUnit);
    }

    /// <summary>Light and shade across the cloth, as if it hung in soft folds.</summary>
    private static void Folds(SKCanvas canvas)
    {
        var light = SKColors.White.Alpha(0.16f);
        var shade = ArtPalette.Shadow.Alpha(0.13f);
        var clear = SKColors.White.Alpha(0);
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(Cloth.Left, Cloth.Top), new SKPoint(Cloth.Right, Cloth.Top + 12),
            [light, clear, shade, clear, light, clear, shade],
            [0f, 0.18f, 0.34f, 0.5f, 0.66f, 0.82f, 1f],
            SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawRect(Cloth, paint);
    }

    private static void HorizontalStripes(SKCanvas canvas, SKRect r, params string[] colours)
    {
        var height = r.Height / colours.Length;
        for (var i = 0; i < colours.Length; i++) Rect(canvas, SKRect.Create(r.Left, r.Top + i * height, r.Width, height + (i < colours.Length - 1 ? 0.5f : 0)), colours[i]);
    }

    private static void VerticalStripes(SKCanvas canvas, SKRect r, params string[] colours)
    {
        var width = r.Width / colours.Length;
        for (var i = 0; i < colours.Length; i++) Rect(canvas, SKRect.Create(r.Left + i * width, r.Top, width + (i < colours.Length - 1 ? 0.5f : 0), r.Height), colours[i]);
    }

    /// <summary>The Union Flag: the red saltire sits off-centre in each arm, turning like a pinwheel.</summary>
    private static void UnitedKingdom(SKCanvas canvas, SKRect r)
    {
        const string red = "#d3203a";
        Rect(canvas, r, "#1f3b8f");
        var centre = new SKPoint(r.MidX, r.MidY);
        var unit = r.Height / 30;
        SKPoint[] corners = [new(r.Left, r.Top), new(r.Right, r.Top), new(r.Right, r.Bottom), new(r.Left, r.Bottom)];
        foreach (var corner in corners) Band(canvas, centre, corner, 6 * unit, SKColors.White);
        foreach (var corner in corners)
        {
            var along = corner - centre;
            var length = along.Length;
            // Turned a quarter anticlockwise on screen: every arm's red lies on the same turning side.
            var side = new SKPoint(along.Y / length, -along.X / length);
            var shift = new SKPoint(side.X * unit, side.Y * unit);
            Band(canvas, centre + shift, corner + shift, 2 * unit, ArtKit.Hex(red));
        }
        Rect(canvas, SKRect.Create(r.Left, r.MidY - 5 * unit, r.Width, 10 * unit), "#ffffff");
        Rect(canvas, SKRect.Create(r.MidX - 5 * unit, r.Top, 10 * unit, r.Height), "#ffffff");
        Rect(canvas, SKRect.Create(r.Left, r.MidY - 3 * unit, r.Width, 6 * unit), red);
        Rect(canvas, SKRect.Create(r.MidX - 3 * unit, r.Top, 6 * unit, r.Height), red);
    }

    /// <summary>Red, a wide yellow band and red, with the arms near the hoist drawn as a small crowned shield.</summary>
    private static void Spain(SKCanvas canvas, SKRect r)
    {
        Rect(canvas, SKRect.Create(r.Left, r.Top, r.Width, r.Height / 4 + 0.5f), "#c8142b");
        Rect(canvas, SKRect.Create(r.Left, r.Top + r.Height / 4, r.Width, r.Height / 2), "#ffc61e");
        Rect(canvas, SKRect.Create(r.Left, r.Top + r.Height * 3 / 4 - 0.5f, r.Width, r.Height / 4 + 0.5f), "#c8142b");

        var x = r.Left + r.Width * 0.3f;
        var y = r.MidY + 1.5f;
        using var shield = ArtKit.Svg($"M{x - 4.5f} {y - 5} L{x + 4.5f} {y - 5} L{x + 4.5f} {y + 1.5f} C{x + 4.5f} {y + 4.5f} {x + 2} {y + 6} {x} {y + 6.5f} C{x - 2} {y + 6} {x - 4.5f} {y + 4.5f} {x - 4.5f} {y + 1.5f} Z");
        ArtKit.Fill(canvas, shield, ArtKit.Hex("#b8172d"));
        canvas.Save();
        canvas.ClipPath(shield, SKClipOperation.Intersect, true);
        Rect(canvas, SKRect.Create(x, y - 5, 4.5f, 5.5f), "#f1e3c2");
        Rect(canvas, SKRect.Create(x - 4.5f, y + 0.5f, 4.5f, 6), "#f1e3c2");
        canvas.Restore();
        ArtKit.Stroke(canvas, shield, ArtKit.Hex("#8a5200"), 1f);
        using var crown = ArtKit.Svg($"M{x - 4} {y - 6} L{x - 4} {y - 9} L{x - 2} {y - 7.5f} L{x} {y - 10} L{x + 2} {y - 7.5f} L{x + 4} {y - 9} L{x + 4} {y - 6} Z");
        ArtKit.Fill(canvas, crown, ArtKit.Hex("#e8a412"));
        ArtKit.Stroke(canvas, crown, ArtKit.Hex("#8a5200"), 0.9f);
    }

    /// <summary>Brazil's flag, for the Portuguese of our texts: a yellow rhombus on green and the blue sky globe with its white band.</summary>
    private static void Brazil(SKCanvas canvas, SKRect r)
    {
        Rect(canvas, r, "#1a9a45");
        var dx = r.Width * 1.7f / 20;
        var dy = r.Height * 1.7f / 14;
        using var rhombus = ArtKit.Polygon(new SKPoint(r.Left + dx, r.MidY), new SKPoint(r.MidX, r.Top + dy), new SKPoint(r.Right - dx, r.MidY), new SKPoint(r.MidX, r.Bottom - dy));
        ArtKit.Fill(canvas, rhombus, ArtKit.Hex("#ffd928"));

        var radius = r.Height * 3.5f / 14;
        using var globe = ArtKit.Circle(r.MidX, r.MidY, radius);
        ArtKit.Fill(canvas, globe, ArtKit.Hex("#1f3e8f"));
        canvas.Save();
        canvas.ClipPath(globe, SKClipOperation.Intersect, true);
        // The band is an arc about a point below the cloth, two of the flag's fourteenths left of its middle.
        var module = r.Height / 14;
        using var builder = new SKPathBuilder();
        var bend = 8.25f * module;
        builder.AddArc(SKRect.Create(r.MidX - 2 * module - bend, r.Bottom - bend, 2 * bend, 2 * bend), -112, 78);
        using var arc = builder.Detach();
        ArtKit.Stroke(canvas, arc, SKColors.White, 2f, SKStrokeCap.Butt);
        ReadOnlySpan<(float X, float Y)> stars = [(-4, 4), (-1, 6), (2.5f, 4.5f), (5, 2), (1, 2.5f), (-6, 1.5f), (6.5f, -3.5f)];
        foreach (var (sx, sy) in stars)
        {
            using var star = ArtKit.Circle(r.MidX + sx, r.MidY + sy, 0.7f);
            ArtKit.Fill(canvas, star, SKColors.White);
        }
        canvas.Restore();
    }

    /// <summary>The white crescent and star on red, at the proportions of the Turkish flag law.</summary>
    private static void Turkey(SKCanvas canvas, SKRect r)
    {
        Rect(canvas, r, "#e11b22");
        var g = r.Height;
        var outerX = r.Left + 0.5f * g;
        using var outer = ArtKit.Circle(outerX, r.MidY, 0.25f * g);
        using var crescent = ArtKit.Cut(new SKPath(outer), ArtKit.Circle(outerX + 0.0625f * g, r.MidY, 0.2f * g));
        ArtKit.Fill(canvas, crescent, SKColors.White);
        // One point of the star faces the crescent.
        using var star = ArtKit.Turned(ArtKit.Star(outerX + 0.333f * g + 0.0625f * g, r.MidY, 0.125f * g, 0.05f * g), -90, outerX + 0.3955f * g, r.MidY);
        ArtKit.Fill(canvas, star, SKColors.White);
    }

    private static void Japan(SKCanvas canvas, SKRect r)
    {
        Rect(canvas, r, "#ffffff");
        using var sun = ArtKit.Circle(r.MidX, r.MidY, r.Height * 0.3f);
        ArtKit.Fill(canvas, sun, ArtKit.Hex("#cc1634"));
    }

    /// <summary>A large yellow star and four small ones on red, each small star pointing at the large one.</summary>
    private static void China(SKCanvas canvas, SKRect r)
    {
        Rect(canvas, r, "#dd2a1f");
        var yellow = ArtKit.Hex("#ffdc1e");
        var unit = r.Width / 30;
        SKPoint At(float x, float y) => new(r.Left + x * unit, r.Top + y * unit);
        var big = At(5, 5);
        using (var star = ArtKit.Star(big.X, big.Y, 3 * unit, 1.15f * unit)) ArtKit.Fill(canvas, star, yellow);
        ReadOnlySpan<(float X, float Y)> small = [(10, 2), (12, 4), (12, 7), (10, 9)];
        foreach (var (x, y) in small)
        {
            var at = At(x, y);
            var towards = MathF.Atan2(big.Y - at.Y, big.X - at.X) * 180 / MathF.PI;
            using var star = ArtKit.Turned(ArtKit.Star(at.X, at.Y, 1.1f * unit, 0.42f * unit), towards + 90, at.X, at.Y);
            ArtKit.Fill(canvas, star, yellow);
        }
    }

    /// <summary>A straight band of a width from one point to another and on past the cloth's edge.</summary>
    private static void Band(SKCanvas canvas, SKPoint from, SKPoint to, float width, SKColor colour)
    {
        var along = to - from;
        var beyond = new SKPoint(to.X + along.X * 0.2f, to.Y + along.Y * 0.2f);
        using var line = ArtKit.Segment(from.X, from.Y, beyond.X, beyond.Y);
        ArtKit.Stroke(canvas, line, colour, width, SKStrokeCap.Butt);
    }

    private static void Rect(SKCanvas canvas, SKRect rect, string colour) => Rect(canvas, rect, ArtKit.Hex(colour));

    private static void Rect(SKCanvas canvas, SKRect rect, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        canvas.DrawRect(rect, paint);
    }
}
