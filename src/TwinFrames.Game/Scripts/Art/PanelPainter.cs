using SkiaSharp;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Art;

/// <summary>Cards and buttons, painted at the size they are shown so their rounded corners never stretch.</summary>
internal static class PanelPainter
{
    /// <summary>
    /// A light card with a soft shadow below it. The card is nearly white so that a panel's tint gives it
    /// its colour; the shadow takes a small margin inside the rectangle.
    /// </summary>
    public static Sprite Card(float width, float height)
    {
        using var art = new ArtCanvas(width, height);
        var canvas = art.Canvas;
        var small = MathF.Min(width, height);
        var side = MathF.Min(7f, small * 0.05f);
        var below = MathF.Min(11f, small * 0.08f);
        var drop = below * 0.35f;

        // The shadow fades out just inside the rectangle, so no edge of the texture cuts it off.
        var spread = MathF.Min(side, below - drop) * 0.95f;
        var above = MathF.Max(0, spread - drop) + 0.5f;
        var radius = MathF.Min(24f, small * 0.18f);
        var body = SKRect.Create(side, above, width - 2 * side, height - above - below);

        using var card = ArtKit.RoundRect(body.Left, body.Top, body.Width, body.Height, radius);
        ShadowUnder(art, body, radius, drop, spread, 0.3f);
        ArtKit.Fill(canvas, card, ArtKit.Vertical(body.Top, body.Bottom, ArtPalette.CardTop, ArtPalette.CardBottom));

        var inset = ArtKit.Line + 1.5f;
        using var rim = ArtKit.RoundRect(body.Left + inset, body.Top + inset, body.Width - 2 * inset, body.Height - 2 * inset, MathF.Max(0, radius - inset));
        ArtKit.Stroke(canvas, rim, SKColors.White.Alpha(0.9f), ArtKit.Detail);
        using var edge = ArtKit.RoundRect(body.Left + ArtKit.Line / 2, body.Top + ArtKit.Line / 2, body.Width - ArtKit.Line, body.Height - ArtKit.Line, radius - ArtKit.Line / 2);
        ArtKit.Stroke(canvas, edge, ArtPalette.CardBorder, ArtKit.Line);
        return art.ToSprite($"panel-{width:0}x{height:0}", GameArt.PixelsPerUnit, bleed: width * height <= 512 * 512);
    }

    /// <summary>
    /// A soft shadow under a rounded card, written straight into the pixels before the card is drawn: its
    /// alpha falls off with the distance from the card's outline moved down by <paramref name="dy"/>. Only
    /// the margin where it can show is touched, since blending a translucent shape over a screen-sized
    /// card costs tens of milliseconds here.
    /// </summary>
    private static void ShadowUnder(ArtCanvas art, SKRect body, float radius, float dy, float spread, float alpha)
    {
        const float s = ArtCanvas.Scale;
        var pixels = art.Pixels;
        int width = art.PixelWidth, height = art.PixelHeight;
        float cx = (body.Left + body.Right) / 2 * s, cy = ((body.Top + body.Bottom) / 2 + dy) * s;
        float hx = body.Width / 2 * s, hy = body.Height / 2 * s, r = radius * s, reach = spread * s;
        var shadow = ArtPalette.Shadow;

        // The opaque card hides the shadow except in its rounded corners and in the margins around it, so
        // only the side margins (corners included) and the rows above and below the card are worked out.
        var innerLeft = Math.Clamp((int)((body.Left + radius) * s), 0, width);
        var innerRight = Math.Clamp((int)MathF.Ceiling((body.Right - radius) * s), innerLeft, width);
        var cardTop = Math.Clamp((int)MathF.Ceiling(body.Top * s), 0, height);
        var cardBottom = Math.Clamp((int)(body.Bottom * s), cardTop, height);
        for (var y = 0; y < height; y++)
        {
            var middle = y >= cardTop && y < cardBottom;
            for (var x = 0; x < width; x++)
            {
                if (middle && x == innerLeft) x = innerRight;
                if (x >= width) break;
                var px = MathF.Abs(x + 0.5f - cx) - (hx - r);
                var py = MathF.Abs(y + 0.5f - cy) - (hy - r);
                var ox = MathF.Max(px, 0);
                var oy = MathF.Max(py, 0);
                var outside = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(px, py), 0) - r;
                if (outside >= reach) continue;
                var fade = outside <= 0 ? 1 : 1 - outside / reach;
                var i = (y * width + x) * 4;
                pixels[i] = shadow.Red;
                pixels[i + 1] = shadow.Green;
                pixels[i + 2] = shadow.Blue;
                pixels[i + 3] = (byte)(255 * alpha * fade * fade + 0.5f);
            }
        }
    }

    /// <summary>A rounded button that stands on a darker edge, with a gloss over its upper half.</summary>
    public static Sprite Button(float width, float height, ButtonColor color)
    {
        using var art = new ArtCanvas(width, height);
        var canvas = art.Canvas;
        var face = ArtPalette.ForButton(color);
        var ink = face.Ink();
        var half = ArtKit.Line / 2;
        var depth = Math.Clamp(height * 0.1f, 3f, 7f);
        var radius = MathF.Min(height * 0.3f, MathF.Min(width * 0.3f, 22f));
        var outer = SKRect.Create(half, half, width - ArtKit.Line, height - ArtKit.Line);

        using var whole = ArtKit.RoundRect(outer.Left, outer.Top, outer.Width, outer.Height, radius);
        ArtKit.Fill(canvas, whole, face.Darken(0.32f));
        var faceBottom = outer.Bottom - depth;
        using var top = ArtKit.RoundRect(outer.Left, outer.Top, outer.Width, faceBottom - outer.Top, radius);
        ArtKit.Fill(canvas, top, ArtKit.Vertical(outer.Top, faceBottom, face.Lighten(0.28f), face.Darken(0.04f)));

        var gloss = MathF.Max(2f, ArtKit.Line + 1);
        using var shine = ArtKit.RoundRect(outer.Left + gloss, outer.Top + gloss * 0.7f, outer.Width - 2 * gloss, (faceBottom - outer.Top) * 0.46f, MathF.Max(0, radius - gloss));
        ArtKit.Fill(canvas, shine, ArtKit.Vertical(shine.Bounds.Top, shine.Bounds.Bottom, SKColors.White.Alpha(0.5f), SKColors.White.Alpha(0.06f)));

        ArtKit.Stroke(canvas, whole, ink, ArtKit.Line);
        return art.ToSprite($"button-{color}-{width:0}x{height:0}", GameArt.PixelsPerUnit, bleed: width * height <= 512 * 512);
    }
}
