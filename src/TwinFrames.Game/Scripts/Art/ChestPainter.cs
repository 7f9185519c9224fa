using SkiaSharp;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Art;

/// <summary>
/// The wooden treasure chest of the chest track, closed and open. Both share one box so that swapping the
/// sprites on an icon leaves the chest's body where it was and only the lid moves.
/// </summary>
internal static class ChestPainter
{
    public const float Box = 128f;

    private const float Left = 14, Right = 114, Seam = 64, Floor = 114;

    private static readonly float[] BandsX = [27, 91];

    private const float BandWidth = 10;

    public static Sprite Closed()
    {
        using var art = new ArtCanvas(Box, Box);
        var canvas = art.Canvas;
        GroundShadow(canvas);
        Body(canvas);

        var lidRect = SKRect.Create(Left - 2, 26, Right - Left + 4, Seam - 26);
        using var lid = ArtKit.RoundRect(lidRect, 26, 26, 2, 2);
        ArtKit.Fill(canvas, lid, ArtKit.Vertical(lidRect.Top, lidRect.Bottom, ArtPalette.WoodLight.Lighten(0.1f), ArtPalette.Wood));
        canvas.Save();
        canvas.ClipPath(lid, SKClipOperation.Intersect, true);
        using var plank = ArtKit.Segment(Left, 45, Right, 45);
        ArtKit.Stroke(canvas, plank, ArtPalette.WoodDark.Alpha(0.7f), ArtKit.Detail);
        foreach (var x in BandsX) Band(canvas, x, lidRect.Top, lidRect.Bottom);
        canvas.Restore();
        ArtKit.Gloss(canvas, lid, lidRect.Top, lidRect.Top + 16, 0.35f);
        ArtKit.Stroke(canvas, lid, ArtPalette.Wood.Ink());

        LockPlate(canvas, 52);
        return art.ToSprite("chest-closed", GameArt.PixelsPerUnit);
    }

    public static Sprite Open()
    {
        using var art = new ArtCanvas(Box, Box);
        var canvas = art.Canvas;
        GroundShadow(canvas);

        // The lid stands open behind the chest, showing its darker inside.
        using var lid = ArtKit.Svg("M18 58 L22 16 Q64 2 106 16 L110 58 Z");
        ArtKit.Fill(canvas, lid, ArtKit.Vertical(8, 58, ArtPalette.WoodDark, ArtPalette.WoodInside));
        canvas.Save();
        canvas.ClipPath(lid, SKClipOperation.Intersect, true);
        foreach (var x in BandsX) Band(canvas, x + 1, 0, 60, dark: true);
        canvas.Restore();
        ArtKit.Stroke(canvas, lid, ArtPalette.Wood.Ink());

        using var glow = ArtKit.Circle(Box / 2, 54, 52);
        ArtKit.Fill(canvas, glow, ArtKit.Radial(Box / 2, 54, 52, ArtPalette.GoldLight.Alpha(0.85f), ArtPalette.Gold.Alpha(0)));

        using var inside = ArtKit.RoundRect(Left + 1, 52, Right - Left - 2, 14, 3);
        ArtKit.Shape(canvas, inside, ArtPalette.WoodInside, ArtPalette.Wood.Ink());
        Treasure(canvas);
        Body(canvas);
        LockPlate(canvas, 62);

        using var a = ArtKit.Sparkle(36, 36, 7);
        using var b = ArtKit.Sparkle(92, 30, 9);
        using var c = ArtKit.Sparkle(70, 20, 5);
        ArtKit.Fill(canvas, a, SKColors.White);
        ArtKit.Fill(canvas, b, SKColors.White);
        ArtKit.Fill(canvas, c, ArtPalette.GoldLight);
        return art.ToSprite("chest-open", GameArt.PixelsPerUnit);
    }

    private static void GroundShadow(SKCanvas canvas)
    {
        using var shadow = ArtKit.Oval(Box / 2, Floor + 2, (Right - Left) / 2 + 6, 7);
        ArtKit.Fill(canvas, shadow, ArtPalette.Shadow.Alpha(0.22f));
    }

    private static void Body(SKCanvas canvas)
    {
        var rect = SKRect.Create(Left, Seam - 2, Right - Left, Floor - Seam + 2);
        using var body = ArtKit.RoundRect(rect, 2, 2, 7, 7);
        ArtKit.Fill(canvas, body, ArtKit.Vertical(rect.Top, rect.Bottom, ArtPalette.Wood, ArtPalette.WoodDark));
        canvas.Save();
        canvas.ClipPath(body, SKClipOperation.Intersect, true);
        foreach (var y in new[] { 80f, 97f })
        {
            using var plank = ArtKit.Segment(Left, y, Right, y);
            ArtKit.Stroke(canvas, plank, ArtPalette.WoodDark.Darken(0.2f).Alpha(0.75f), ArtKit.Detail);
        }
        using var rim = ArtKit.RoundRect(Left - 2, rect.Top, Right - Left + 4, 7, 0);
        ArtKit.Fill(canvas, rim, ArtKit.Vertical(rect.Top, rect.Top + 7, ArtPalette.WoodLight, ArtPalette.Wood));
        foreach (var x in BandsX) Band(canvas, x, rect.Top, rect.Bottom);
        canvas.Restore();
        ArtKit.Stroke(canvas, body, ArtPalette.Wood.Ink());
    }

    /// <summary>An iron strap with a rivet near each end.</summary>
    private static void Band(SKCanvas canvas, float x, float top, float bottom, bool dark = false)
    {
        var iron = dark ? ArtPalette.Iron.Darken(0.35f) : ArtPalette.Iron;
        using var strap = ArtKit.RoundRect(x, top - 4, BandWidth, bottom - top + 8, 0);
        ArtKit.Fill(canvas, strap, ArtKit.Linear(new SKPoint(x, 0), new SKPoint(x + BandWidth, 0), iron.Lighten(0.35f), iron));
        ArtKit.Stroke(canvas, strap, iron.Ink(), ArtKit.Detail);
        if (dark) return;
        foreach (var y in new[] { top + 7, bottom - 7 })
        {
            using var rivet = ArtKit.Circle(x + BandWidth / 2, y, 1.8f);
            ArtKit.Shape(canvas, rivet, ArtPalette.IronLight, iron.Ink(), 1.1f);
        }
    }

    private static void LockPlate(SKCanvas canvas, float top)
    {
        using var plate = ArtKit.RoundRect(Box / 2 - 10, top, 20, 24, 5);
        ArtKit.Shape(canvas, plate, ArtKit.Vertical(top, top + 24, ArtPalette.GoldLight, ArtPalette.GoldDeep), ArtPalette.GoldInk);
        using var keyhole = ArtKit.Union(
            ArtKit.Circle(Box / 2, top + 10, 3.2f),
            ArtKit.Polygon([new(Box / 2 - 1.8f, top + 11), new(Box / 2 + 1.8f, top + 11), new(Box / 2 + 2.6f, top + 18), new(Box / 2 - 2.6f, top + 18)]));
        ArtKit.Fill(canvas, keyhole, ArtPalette.GoldInk);
    }

    /// <summary>A heap of gold coins filling the open chest.</summary>
    private static void Treasure(SKCanvas canvas)
    {
        using var heap = ArtKit.Svg("M16 68 C28 50 46 42 64 42 C82 42 100 50 112 68 Z");
        ArtKit.Shape(canvas, heap, ArtKit.Radial(Box / 2 - 6, 46, 50, ArtPalette.GoldLight, ArtPalette.GoldDeep), ArtPalette.GoldInk);
        (float X, float Y, float Tilt)[] coins = [(34, 58, -12), (52, 49, 6), (74, 47, -4), (94, 57, 10), (63, 58, 0), (44, 62, 4), (84, 63, -8)];
        foreach (var (x, y, tilt) in coins)
        {
            using var coin = ArtKit.Turned(ArtKit.Oval(x, y, 8, 4.6f), tilt, x, y);
            ArtKit.Shape(canvas, coin, ArtKit.Vertical(y - 5, y + 5, ArtPalette.GoldLight.Lighten(0.2f), ArtPalette.Gold), ArtPalette.GoldInk, ArtKit.Detail);
        }

        // One coin stands on its edge, face out, so the heap reads as money.
        using var standing = ArtKit.Circle(62, 38, 9);
        ArtKit.Shape(canvas, standing, ArtKit.Radial(59, 35, 12, ArtPalette.GoldLight, ArtPalette.Gold), ArtPalette.GoldInk, ArtKit.Detail + 0.5f);
        using var star = ArtKit.Star(62, 38, 4.8f, 2.1f);
        ArtKit.Fill(canvas, star, ArtPalette.GoldDeep);
    }
}
