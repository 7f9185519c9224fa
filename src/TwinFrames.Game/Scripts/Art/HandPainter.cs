using SkiaSharp;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Art;

/// <summary>A cartoon hand in a white glove, index finger pointing straight up, for showing a new player where to press.</summary>
internal static class HandPainter
{
    public const float Box = 96f;

    public static Sprite Hand()
    {
        using var art = new ArtCanvas(Box, Box);
        var canvas = art.Canvas;
        canvas.Save();
        canvas.RotateDegrees(-8, Box / 2, Box / 2);

        var top = ArtPalette.GlyphTop;
        var bottom = ArtPalette.GlyphBottom;
        var ink = ArtPalette.Ink;
        using var index = ArtKit.RoundRect(36, 5, 16, 50, 8);
        using var palm = ArtKit.RoundRect(28, 40, 44, 38, 13);
        using var middle = ArtKit.RoundRect(50, 38, 13, 26, 6.5f);
        using var ring = ArtKit.RoundRect(60, 42, 12, 25, 6);
        using var pinky = ArtKit.RoundRect(68.5f, 47, 10, 21, 5);
        using var thumb = ArtKit.Turned(ArtKit.RoundRect(22, 57, 38, 13.5f, 6.75f), -16, 41, 63.75f);
        using var cuff = ArtKit.RoundRect(29, 75, 42, 17, 5);

        using var outline = ArtKit.Union(new SKPath(index), new SKPath(palm), new SKPath(middle), new SKPath(ring), new SKPath(pinky), new SKPath(thumb), new SKPath(cuff));
        ArtKit.Drop(canvas, outline, 3f, 0.26f);

        using var hand = ArtKit.Union(new SKPath(index), new SKPath(palm));
        ArtKit.Shape(canvas, hand, ArtKit.Vertical(5, 78, top, bottom), ink);
        using var crease = ArtKit.Svg("M39.5 41 Q44 43.5 48.5 41");
        ArtKit.Stroke(canvas, crease, ink.Alpha(0.55f), ArtKit.Detail);

        // Curled fingers from the back forwards, so each knuckle's outline shows over the one behind.
        foreach (var finger in new[] { pinky, ring, middle })
            ArtKit.Shape(canvas, finger, ArtKit.Vertical(finger.Bounds.Top, finger.Bounds.Bottom, top, bottom), ink);
        ArtKit.Shape(canvas, thumb, ArtKit.Vertical(52, 74, top, bottom), ink);
        using var nail = ArtKit.Svg("M52.5 62.5 Q55.5 59.5 54.5 56");
        ArtKit.Stroke(canvas, nail, ink.Alpha(0.45f), ArtKit.Detail);

        ArtKit.Shape(canvas, cuff, ArtKit.Vertical(75, 92, ArtKit.Hex("#f4f6fa"), ArtKit.Hex("#c9d1dc")), ink);
        using var fold = ArtKit.Segment(32, 80.5f, 68, 80.5f);
        ArtKit.Stroke(canvas, fold, ink.Alpha(0.4f), ArtKit.Detail);
        canvas.Restore();
        return art.ToSprite("hand", GameArt.PixelsPerUnit);
    }
}
