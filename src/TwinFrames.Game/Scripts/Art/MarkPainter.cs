using SkiaSharp;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Art;

/// <summary>The marks of level play: the HUD dots, the error mark, the wait icon, the hint's mask shapes and the confetti.</summary>
internal static class MarkPainter
{
    public const float DotBox = 40f;
    public const float ErrorBox = 64f;
    public const float SpinnerBox = 96f;

    /// <summary>Mask shapes are this many texture pixels across and one world unit in size.</summary>
    public const int MaskPixels = 256;

    /// <summary>A slot not yet lit: a light ring around a faint centre. Painted light so that its tint gives the colour.</summary>
    public static Sprite DotOff()
    {
        using var art = new ArtCanvas(DotBox, DotBox);
        var canvas = art.Canvas;
        const float c = DotBox / 2;
        using var hole = ArtKit.Circle(c, c, 10.5f);
        ArtKit.Fill(canvas, hole, SKColors.White.Alpha(0.3f));
        using var ringLine = ArtKit.Circle(c, c, 13f);
        using var ring = ArtKit.Stroked(ringLine, 5.5f);
        ArtKit.Drop(canvas, ring, 1.5f, 0.22f, ArtKit.Line * 0.8f);
        ArtKit.Shape(canvas, ring, ArtKit.Vertical(6, 34, SKColors.White, ArtKit.Hex("#cdd3dc")), ArtPalette.Ink.Alpha(0.75f), ArtKit.Line * 0.8f);
        return art.ToSprite("dot-off", GameArt.PixelsPerUnit);
    }

    /// <summary>A lit dot: a full, shiny disc with a soft glow around it.</summary>
    public static Sprite DotOn()
    {
        using var art = new ArtCanvas(DotBox, DotBox);
        var canvas = art.Canvas;
        const float c = DotBox / 2;
        using var glow = ArtKit.Circle(c, c, 20);
        ArtKit.Fill(canvas, glow, ArtKit.Radial(c, c, 20, [SKColors.White.Alpha(0.7f), SKColors.White.Alpha(0.35f), SKColors.White.Alpha(0)], [0.55f, 0.75f, 1]));
        using var disc = ArtKit.Circle(c, c, 14.5f);
        ArtKit.Shape(canvas, disc, ArtKit.Radial(c - 4, c - 5, 20, [SKColors.White, ArtKit.Hex("#eef1f5"), ArtKit.Hex("#b9c1cc")], [0, 0.45f, 1]), ArtPalette.Ink.Alpha(0.75f), ArtKit.Line * 0.8f);
        using var glint = ArtKit.Turned(ArtKit.Oval(c - 4.5f, c - 5.5f, 4.5f, 2.8f), -35, c - 4.5f, c - 5.5f);
        ArtKit.Fill(canvas, glint, SKColors.White);
        return art.ToSprite("dot-on", GameArt.PixelsPerUnit);
    }

    /// <summary>A red cross in a white border over a soft shadow, so it reads on a light sky and a dark wood alike.</summary>
    public static Sprite ErrorMark()
    {
        using var art = new ArtCanvas(ErrorBox, ErrorBox);
        var canvas = art.Canvas;
        const float c = ErrorBox / 2, arm = 17;
        using var cross = Cross(c, arm, 11);
        ArtKit.SoftShadow(canvas, cross, 1.5f, 2.5f, 0.45f);
        ArtKit.Stroke(canvas, cross, ArtPalette.Ink.Alpha(0.55f), 12f);
        ArtKit.Stroke(canvas, cross, SKColors.White, 8f);
        ArtKit.Fill(canvas, cross, ArtKit.Vertical(c - arm, c + arm, ArtPalette.RedLight, ArtPalette.Red.Darken(0.1f)));
        using var glintLine = ArtKit.Segment(c - arm + 3, c - arm + 3, c - 6, c - 6);
        ArtKit.Stroke(canvas, glintLine, SKColors.White.Alpha(0.55f), 2.5f);
        return art.ToSprite("error-mark", GameArt.PixelsPerUnit);
    }

    /// <summary>A ring of dots growing towards the leading one; the engine turns it counter-clockwise.</summary>
    public static Sprite Spinner()
    {
        using var art = new ArtCanvas(SpinnerBox, SpinnerBox);
        var canvas = art.Canvas;
        const float c = SpinnerBox / 2, radius = 34;
        const int dots = 10;
        for (var i = 0; i < dots; i++)
        {
            var t = i / (float)(dots - 1);

            // The texture's y runs down, so counter-clockwise on screen is a falling angle here.
            var angle = (-90 - i * 360f / dots) * MathF.PI / 180;
            var x = c + radius * MathF.Cos(angle);
            var y = c + radius * MathF.Sin(angle);
            var size = 4f + 6f * t;
            var color = ArtPalette.Orange.Mix(ArtPalette.Gold, 1 - t).Alpha(0.3f + 0.7f * t);
            using var dot = ArtKit.Circle(x, y, size);
            ArtKit.Shape(canvas, dot, color, ArtPalette.Orange.Ink().Alpha(0.3f + 0.6f * t), ArtKit.Detail + 0.5f);
        }
        return art.ToSprite("spinner", GameArt.PixelsPerUnit);
    }

    public static Sprite MaskCircle() => Mask("mask-circle", (x, y, half) => half - MathF.Sqrt(x * x + y * y));

    public static Sprite MaskSquare() => Mask("mask-square", (x, y, half) => half - MathF.Max(MathF.Abs(x), MathF.Abs(y)));

    /// <summary>
    /// A white shape whose alpha is 1 inside and 0 outside with a 1.5-pixel ramp between: computed per pixel
    /// rather than drawn, so the inside is exactly opaque.
    /// </summary>
    private static Sprite Mask(string name, Func<float, float, float, float> inside)
    {
        const int size = MaskPixels;
        const float ramp = 1.5f;

        // Two pixels of margin leave the outermost ones fully clear, so filtering never smears the edge.
        var half = size / 2f - 2f;
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            var y = py + 0.5f - size / 2f;
            for (var px = 0; px < size; px++)
            {
                var x = px + 0.5f - size / 2f;
                var alpha = Math.Clamp(inside(x, y, half) / ramp + 0.5f, 0f, 1f);
                var i = (py * size + px) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255);
            }
        }
        return new Sprite(name, Texture.FromPixelsWithMipmaps(name, size, size, pixels), pixelsPerUnit: size);
    }

    /// <summary>Small strips, squares and discs in party colours, each with a shine and a darker edge.</summary>
    public static Sprite[] Confetti()
    {
        (float W, float H, bool Round)[] shapes = [(8, 14, false), (6, 16, false), (9, 9, true), (10, 10, false), (7, 7, true), (5, 14, false), (8, 11, false), (8, 8, true)];
        var pieces = new Sprite[shapes.Length];
        for (var i = 0; i < shapes.Length; i++)
        {
            var (w, h, round) = shapes[i];
            var color = ArtPalette.Party[i % ArtPalette.Party.Length];
            using var art = new ArtCanvas(w + 2, h + 2);
            var canvas = art.Canvas;
            using var piece = round ? ArtKit.Oval(1 + w / 2, 1 + h / 2, w / 2, h / 2) : ArtKit.RoundRect(1, 1, w, h, 1.2f);
            ArtKit.Shape(canvas, piece, ArtKit.Linear(new SKPoint(1, 1), new SKPoint(1 + w, 1 + h), color.Lighten(0.3f), color.Darken(0.12f)), color.Darken(0.35f), 1f);
            using var shine = round ? ArtKit.Oval(1 + w * 0.35f, 1 + h * 0.35f, w * 0.16f, h * 0.12f) : ArtKit.RoundRect(1 + w * 0.2f, 2, w * 0.22f, h - 2, 0.8f);
            ArtKit.Fill(canvas, shine, SKColors.White.Alpha(0.55f));
            pieces[i] = art.ToSprite($"confetti-{i + 1}", GameArt.PixelsPerUnit);
        }
        return pieces;
    }

    private static SKPath Cross(float c, float arm, float width)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(c - arm, c - arm);
        builder.LineTo(c + arm, c + arm);
        builder.MoveTo(c + arm, c - arm);
        builder.LineTo(c - arm, c + arm);
        using var lines = builder.Detach();
        var band = ArtKit.Stroked(lines, width);

        // The two strokes overlap at the centre; one outline around both is wanted.
        var merged = band.Simplify();
        if (merged is null) return band;
        band.Dispose();
        return merged;
    }
}
