using SkiaSharp;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Art;

/// <summary>
/// The coloured icons, each a small object drawn like the things in the level pictures (a coin, a star,
/// a light bulb, a film, a door, a padlock, a flag), outlined in a darker shade of its own colour.
/// </summary>
internal static class ItemPainter
{
    public const float Box = 64f;

    private const float C = Box / 2;

    public static Sprite Coin()
    {
        using var art = new ArtCanvas(Box, Box);
        var canvas = art.Canvas;
        using var rim = ArtKit.Circle(C, C, 27.5f);
        ArtKit.Drop(canvas, rim, 2f, 0.22f);
        ArtKit.Fill(canvas, rim, ArtKit.Vertical(5, 60, ArtPalette.Gold, ArtPalette.GoldDeep));
        using var face = ArtKit.Circle(C, C, 20.5f);
        ArtKit.Fill(canvas, face, ArtKit.Radial(C - 6, C - 8, 30, ArtPalette.GoldLight, ArtPalette.Gold));
        ArtKit.Stroke(canvas, face, ArtPalette.GoldDeep.Darken(0.15f), ArtKit.Detail);

        // A stamped star: its lower edge in shade, its face raised.
        using var sunk = ArtKit.Star(C, C + 1.5f, 12.5f, 5.6f);
        ArtKit.Fill(canvas, sunk, ArtPalette.GoldDeep.Darken(0.1f));
        using var star = ArtKit.Star(C, C, 12.5f, 5.6f);
        ArtKit.Fill(canvas, star, ArtKit.Vertical(C - 12, C + 10, ArtPalette.GoldLight.Lighten(0.3f), ArtPalette.Gold));
        ArtKit.Stroke(canvas, star, ArtPalette.GoldDeep.Darken(0.2f), 1.2f);

        Shine(canvas, C, C, 24.5f);
        ArtKit.Stroke(canvas, rim, ArtPalette.GoldInk);
        using var sparkle = ArtKit.Sparkle(45, 17, 6);
        ArtKit.Fill(canvas, sparkle, SKColors.White.Alpha(0.95f));
        return art.ToSprite("coin", GameArt.PixelsPerUnit);
    }

    public static Sprite Star()
    {
        using var art = new ArtCanvas(Box, Box);
        var canvas = art.Canvas;
        using var star = ArtKit.Star(C, C + 2.5f, 28, 13.5f);
        ArtKit.Drop(canvas, star, 2f, 0.22f);
        ArtKit.Shape(canvas, star, ArtKit.Vertical(6, 58, ArtKit.Hex("#ffe866"), ArtKit.Hex("#f6a41c")), ArtKit.Hex("#f6a41c").Ink());
        using var glint = ArtKit.Turned(ArtKit.Oval(24, 24, 6, 3.2f), -35, 24, 24);
        ArtKit.Fill(canvas, glint, SKColors.White.Alpha(0.8f));
        return art.ToSprite("star", GameArt.PixelsPerUnit);
    }

    public static Sprite Hint()
    {
        using var art = new ArtCanvas(Box, Box);
        var canvas = art.Canvas;
        var amber = ArtKit.Hex("#f5a623");

        // Rays first, so the glass sits over their inner ends.
        for (var i = 0; i < 5; i++)
        {
            var angle = (-90 + (i - 2) * 38) * MathF.PI / 180;
            using var ray = ArtKit.Segment(C + MathF.Cos(angle) * 22, 25 + MathF.Sin(angle) * 22, C + MathF.Cos(angle) * 29, 25 + MathF.Sin(angle) * 29);
            ArtKit.Stroke(canvas, ray, amber, 3.5f);
        }

        var glassShape = ArtKit.Union(ArtKit.Circle(C, 25, 16.5f), ArtKit.Polygon([new(22, 31), new(42, 31), new(38.5f, 45), new(25.5f, 45)]));
        using var glass = glassShape;
        ArtKit.Drop(canvas, glass, 2f, 0.2f);
        ArtKit.Fill(canvas, glass, ArtKit.Radial(C - 5, 20, 26, [ArtKit.Hex("#fffbe0"), ArtKit.Hex("#ffe45c"), ArtKit.Hex("#ffc629")], [0, 0.55f, 1]));
        using var filament = ArtKit.Svg("M26.5 38 L29 30 L32 35 L35 30 L37.5 38");
        ArtKit.Stroke(canvas, filament, ArtKit.Hex("#e07b00"), 2f);
        ArtKit.Stroke(canvas, glass, amber.Ink());
        using var glint = ArtKit.Turned(ArtKit.Oval(24.5f, 19, 4, 6.5f), 30, 24.5f, 19);
        ArtKit.Fill(canvas, glint, SKColors.White.Alpha(0.85f));

        var metal = ArtPalette.Iron;
        using var collar = ArtKit.RoundRect(23.5f, 44, 17, 6, 2);
        ArtKit.Shape(canvas, collar, ArtKit.Vertical(44, 50, ArtPalette.IronLight, metal), metal.Ink(), ArtKit.Detail + 0.5f);
        using var thread = ArtKit.RoundRect(24.5f, 49.5f, 15, 5.5f, 2);
        ArtKit.Shape(canvas, thread, ArtKit.Vertical(49.5f, 55, ArtPalette.IronLight, metal), metal.Ink(), ArtKit.Detail + 0.5f);
        using var tip = ArtKit.RoundRect(27.5f, 54, 9, 5, 2.5f);
        ArtKit.Shape(canvas, tip, metal.Darken(0.25f), metal.Ink(), ArtKit.Detail + 0.5f);
        return art.ToSprite("hint", GameArt.PixelsPerUnit);
    }

    public static Sprite Video()
    {
        using var art = new ArtCanvas(Box, Box);
        var canvas = art.Canvas;
        var film = ArtPalette.Purple;
        using var strip = ArtKit.RoundRect(5, 12, 54, 40, 8);
        ArtKit.Drop(canvas, strip, 2f, 0.22f);
        ArtKit.Fill(canvas, strip, ArtKit.Vertical(12, 52, film.Lighten(0.2f), film.Darken(0.12f)));

        // Sprocket holes along both edges say "film" at a glance.
        for (var i = 0; i < 5; i++)
        {
            var x = 11.5f + i * 9.5f;
            using var top = ArtKit.RoundRect(x, 15.5f, 5, 4, 1.2f);
            using var bottom = ArtKit.RoundRect(x, 44.5f, 5, 4, 1.2f);
            ArtKit.Fill(canvas, top, ArtKit.Hex("#fff4e0").Alpha(0.9f));
            ArtKit.Fill(canvas, bottom, ArtKit.Hex("#fff4e0").Alpha(0.9f));
        }
        ArtKit.Gloss(canvas, strip, 12, 30, 0.3f);
        ArtKit.Stroke(canvas, strip, film.Ink());

        using var play = ArtKit.Polygon([new(26, 23), new(42, C), new(26, 41)]);
        ArtKit.Shape(canvas, play, ArtKit.Vertical(23, 41, ArtPalette.GlyphTop, ArtPalette.GlyphBottom), ArtPalette.Ink, 2.5f);
        return art.ToSprite("video", GameArt.PixelsPerUnit);
    }

    public static Sprite Exit()
    {
        using var art = new ArtCanvas(Box, Box);
        var canvas = art.Canvas;
        var wood = ArtPalette.Wood;

        using var frame = ArtKit.RoundRect(22, 6, 34, 53, 4);
        ArtKit.Drop(canvas, frame, 2f, 0.2f);
        ArtKit.Shape(canvas, frame, ArtKit.Hex("#3b2a22"), wood.Ink());

        // The door swings open towards the viewer: a narrower panel hinged on the right.
        using var door = ArtKit.Polygon([new(40, 8.5f), new(54, 6.5f), new(54, 58.5f), new(40, 56.5f)]);
        ArtKit.Shape(canvas, door, ArtKit.Linear(new SKPoint(40, 0), new SKPoint(54, 0), ArtPalette.WoodLight, wood), wood.Ink(), 2.5f);
        using var knob = ArtKit.Circle(43.5f, 33, 2.2f);
        ArtKit.Fill(canvas, knob, ArtPalette.Gold);

        using var arrow = ArtKit.Union(
            ArtKit.RoundRect(15, 27, 22, 11, 3),
            ArtKit.Polygon([new(20, 17), new(4, 32.5f), new(20, 48)]));
        ArtKit.Drop(canvas, arrow, 2f, 0.25f);
        ArtKit.Shape(canvas, arrow, ArtKit.Vertical(17, 48, ArtPalette.GlyphTop, ArtPalette.GlyphBottom), ArtPalette.Ink);
        return art.ToSprite("exit", GameArt.PixelsPerUnit);
    }

    public static Sprite Lock()
    {
        using var art = new ArtCanvas(Box, Box);
        var canvas = art.Canvas;
        using var loop = ArtKit.Svg("M21 31 L21 22 A11 11 0 0 1 43 22 L43 31");
        using var shackle = ArtKit.Stroked(loop, 7);
        ArtKit.Drop(canvas, shackle, 2f, 0.2f);
        ArtKit.Shape(canvas, shackle, ArtKit.Vertical(10, 31, ArtPalette.IronLight, ArtPalette.Iron), ArtPalette.Iron.Ink());

        using var body = ArtKit.RoundRect(12, 28, 40, 29, 7);
        ArtKit.Drop(canvas, body, 2f, 0.22f);
        ArtKit.Fill(canvas, body, ArtKit.Vertical(28, 57, ArtPalette.Gold, ArtPalette.GoldDeep));
        ArtKit.Gloss(canvas, body, 28, 40, 0.4f);
        ArtKit.Stroke(canvas, body, ArtPalette.GoldInk);
        using var keyhole = ArtKit.Union(ArtKit.Circle(C, 39.5f, 4.5f), ArtKit.Polygon([new(29.5f, 41), new(34.5f, 41), new(36, 50), new(28, 50)]));
        ArtKit.Fill(canvas, keyhole, ArtPalette.GoldInk);
        return art.ToSprite("lock", GameArt.PixelsPerUnit);
    }

    /// <summary>A plain waving flag on a pole, shown where a language has no flag of its own.</summary>
    public static Sprite Flag()
    {
        using var art = new ArtCanvas(Box, Box);
        var canvas = art.Canvas;
        using var pole = ArtKit.RoundRect(9, 8, 5, 52, 2.5f);
        ArtKit.Drop(canvas, pole, 2f, 0.2f);
        ArtKit.Shape(canvas, pole, ArtKit.Linear(new SKPoint(9, 0), new SKPoint(14, 0), ArtPalette.WoodLight, ArtPalette.WoodDark), ArtPalette.Wood.Ink(), 2.5f);
        using var ball = ArtKit.Circle(11.5f, 7.5f, 4);
        ArtKit.Shape(canvas, ball, ArtPalette.Gold, ArtPalette.GoldInk, 2.5f);

        using var cloth = ArtKit.Svg("M14 12 C24 7 32 16 42 11 C47 9 51 10 56 11 L56 38 C51 37 47 36 42 38 C32 43 24 34 14 39 Z");
        ArtKit.Drop(canvas, cloth, 2f, 0.2f);
        ArtKit.Fill(canvas, cloth, ArtKit.Vertical(9, 42, ArtPalette.GlyphTop, ArtPalette.GlyphBottom));
        canvas.Save();
        canvas.ClipPath(cloth, SKClipOperation.Intersect, true);
        using var band = ArtKit.Svg("M14 21 C24 16 32 25 42 20 C47 18 51 19 56 20 L56 29 C51 28 47 27 42 29 C32 34 24 25 14 30 Z");
        ArtKit.Fill(canvas, band, ArtKit.Hex("#c9d3de"));
        canvas.Restore();
        ArtKit.Stroke(canvas, cloth, ArtPalette.Ink, 2.5f);
        return art.ToSprite("flag", GameArt.PixelsPerUnit);
    }

    /// <summary>The crescent of light on the upper left of round, shiny things.</summary>
    internal static void Shine(SKCanvas canvas, float x, float y, float radius)
    {
        using var builder = new SKPathBuilder();
        builder.AddArc(SKRect.Create(x - radius, y - radius, 2 * radius, 2 * radius), 195, 75);
        using var arc = builder.Detach();
        ArtKit.Stroke(canvas, arc, SKColors.White.Alpha(0.75f), 3f);
    }
}
