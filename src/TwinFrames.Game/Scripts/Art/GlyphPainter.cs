using SkiaSharp;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Art;

/// <summary>
/// The white symbols that sit on buttons (settings, home, restart, next, close, sound, music): one merged
/// shape each, with a soft top-to-bottom shade, the ink outline and a flat shadow, in a 64-pixel box.
/// </summary>
internal static class GlyphPainter
{
    public const float Box = 64f;

    private const float C = Box / 2;

    public static Sprite Settings() => Glyph("settings", GearShape);

    public static Sprite Home() => Glyph("home", HouseShape);

    public static Sprite Restart() => Glyph("restart", CircularArrowShape);

    public static Sprite Next() => Glyph("next", ForwardArrowShape);

    public static Sprite Close() => Glyph("close", CrossShape);

    public static Sprite Sound(bool on) => Glyph(on ? "sound-on" : "sound-off", on ? SpeakerWithWaves : SpeakerShape, on ? null : OffSlash);

    public static Sprite Music(bool on) => Glyph(on ? "music-on" : "music-off", NotesShape, on ? null : OffSlash);

    private static Sprite Glyph(string name, Func<SKPath> shape, Action<SKCanvas>? over = null)
    {
        using var art = new ArtCanvas(Box, Box);
        var canvas = art.Canvas;
        using var path = shape();
        ArtKit.Drop(canvas, path);
        ArtKit.Shape(canvas, path, ArtKit.Vertical(8, 58, ArtPalette.GlyphTop, ArtPalette.GlyphBottom), ArtPalette.Ink);
        over?.Invoke(canvas);
        return art.ToSprite(name, GameArt.PixelsPerUnit);
    }

    private static SKPath GearShape()
    {
        const int teeth = 8;
        var parts = new SKPath[teeth + 1];
        parts[0] = ArtKit.Circle(C, C, 19);
        for (var i = 0; i < teeth; i++)
        {
            var tooth = ArtKit.RoundRect(C - 5.5f, C - 27, 11, 14, 3);
            parts[i + 1] = ArtKit.Turned(tooth, i * 360f / teeth, C, C);
        }
        return ArtKit.Cut(ArtKit.Union(parts), ArtKit.Circle(C, C, 8));
    }

    private static SKPath HouseShape()
    {
        var roof = ArtKit.Polygon([new(5, 32), new(C, 7), new(59, 32), new(52, 32), new(52, 57), new(12, 57), new(12, 32)]);
        var chimney = ArtKit.RoundRect(41, 10, 8, 16, 1.5f);
        var door = ArtKit.RoundRect(26, 39, 12, 19, 5);
        return ArtKit.Cut(ArtKit.Union(roof, chimney), door);
    }

    private static SKPath CircularArrowShape()
    {
        const float radius = 17, width = 9;
        const float start = -25, sweep = 285;
        using var arc = Arc(C, C + 2, radius, start, sweep);
        var band = ArtKit.Stroked(arc, width, SKStrokeCap.Butt);

        // The head sits where the arc ends and points on round the circle.
        var end = (start + sweep) * MathF.PI / 180;
        var centre = new SKPoint(C, C + 2);
        var radial = new SKPoint(MathF.Cos(end), MathF.Sin(end));
        var ahead = new SKPoint(-radial.Y, radial.X);
        var foot = centre + new SKPoint(radial.X * radius, radial.Y * radius);
        var head = ArtKit.Polygon(
        [
            foot + new SKPoint(radial.X * 12, radial.Y * 12) + new SKPoint(-ahead.X * 1, -ahead.Y * 1),
            foot + new SKPoint(ahead.X * 13, ahead.Y * 13),
            foot - new SKPoint(radial.X * 12, radial.Y * 12) + new SKPoint(-ahead.X * 1, -ahead.Y * 1),
        ]);
        return ArtKit.Union(band, head);
    }

    private static SKPath ForwardArrowShape()
    {
        var shaft = ArtKit.RoundRect(9, 24, 28, 16, 4);
        var head = ArtKit.Polygon([new(31, 10), new(56, C), new(31, 54)]);
        return ArtKit.Union(shaft, head);
    }

    private static SKPath CrossShape()
    {
        var a = ArtKit.Turned(ArtKit.RoundRect(C - 6.5f, 8, 13, 48, 5), 45, C, C);
        var b = ArtKit.Turned(ArtKit.RoundRect(C - 6.5f, 8, 13, 48, 5), -45, C, C);
        return ArtKit.Union(a, b);
    }

    private static SKPath SpeakerShape()
    {
        var box = ArtKit.RoundRect(8, 24, 13, 17, 2);
        var cone = ArtKit.Polygon([new(18, 24), new(33, 11), new(33, 53), new(18, 41)]);
        return ArtKit.Union(box, cone);
    }

    private static SKPath SpeakerWithWaves()
    {
        var speaker = SpeakerShape();
        using var small = Arc(33, 32.5f, 9, -50, 100);
        using var large = Arc(33, 32.5f, 18, -52, 104);
        return ArtKit.Union(speaker, ArtKit.Stroked(small, 5), ArtKit.Stroked(large, 5));
    }

    private static SKPath NotesShape()
    {
        var left = ArtKit.Turned(ArtKit.Oval(19, 47, 8.5f, 6.5f), -20, 19, 47);
        var right = ArtKit.Turned(ArtKit.Oval(45, 42, 8.5f, 6.5f), -20, 45, 42);
        var leftStem = ArtKit.RoundRect(22.5f, 16, 5, 32, 1);
        var rightStem = ArtKit.RoundRect(48.5f, 10, 5, 33, 1);
        var beam = ArtKit.Polygon([new(22.5f, 15), new(53.5f, 8), new(53.5f, 18), new(22.5f, 25)]);
        return ArtKit.Union(left, right, leftStem, rightStem, beam);
    }

    /// <summary>The red stroke across a switched-off symbol.</summary>
    private static void OffSlash(SKCanvas canvas)
    {
        using var line = ArtKit.Segment(12, 12, 52, 52);
        using var band = ArtKit.Stroked(line, 8);
        ArtKit.Shape(canvas, band, ArtKit.Vertical(12, 52, ArtPalette.RedLight, ArtPalette.Red), ArtPalette.Red.Ink(), ArtKit.Line);
    }

    private static SKPath Arc(float x, float y, float radius, float start, float sweep)
    {
        using var builder = new SKPathBuilder();
        builder.AddArc(SKRect.Create(x - radius, y - radius, 2 * radius, 2 * radius), start, sweep);
        return builder.Detach();
    }
}
