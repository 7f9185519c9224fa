using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Raylib.Drawing;

/// <summary>
/// A quad that stands upright in the window, seen through a clip rectangle: the part of its (u, v) square
/// that shows, so that a picture zoomed far beyond its camera's view is drawn as the little of it that is
/// seen, and whether it covers the clip rectangle whole (so that nothing drawn under it can show).
/// </summary>
internal static class QuadClip
{
    // Far below a pixel: corners this close count as lined up.
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The window positions of the quad's u = 0 and u = 1 edges (<paramref name="x"/>) and v = 0 and
    /// v = 1 edges (<paramref name="y"/>); false when the quad is turned or sheared in the window.
    /// </summary>
    public static bool Upright(in DrawItem item, Matrix3x2 toWindow, out Vector2 x, out Vector2 y)
    {
        var bottomLeft = Vector2.Transform(item.BottomLeft, toWindow);
        var topLeft = Vector2.Transform(item.TopLeft, toWindow);
        var topRight = Vector2.Transform(item.TopRight, toWindow);
        var bottomRight = Vector2.Transform(item.BottomRight, toWindow);
        x = new Vector2(bottomLeft.X, bottomRight.X);
        y = new Vector2(bottomLeft.Y, topLeft.Y);
        return MathF.Abs(topLeft.X - bottomLeft.X) < Tolerance && MathF.Abs(topRight.X - bottomRight.X) < Tolerance
            && MathF.Abs(bottomRight.Y - bottomLeft.Y) < Tolerance && MathF.Abs(topRight.Y - topLeft.Y) < Tolerance
            && MathF.Abs(x.Y - x.X) > Tolerance && MathF.Abs(y.Y - y.X) > Tolerance;
    }

    /// <summary>
    /// The part of the (u, v) box from 0 to <paramref name="fill"/> that lies inside <paramref name="clip"/>
    /// (window pixels), as its lowest and highest corners; an empty box (<paramref name="to"/> not above
    /// <paramref name="from"/> on both axes) when none of it does. False when the quad is not upright.
    /// </summary>
    public static bool Visible(in DrawItem item, Matrix3x2 toWindow, RectF clip, Vector2 fill, out Vector2 from, out Vector2 to)
    {
        from = to = Vector2.Zero;
        if (!Upright(item, toWindow, out var x, out var y)) return false;
        var (u0, u1) = Range(x, clip.X, clip.XMax, fill.X);
        var (v0, v1) = Range(y, clip.Y, clip.YMax, fill.Y);
        from = new Vector2(u0, v0);
        to = new Vector2(u1, v1);
        return true;
    }

    /// <summary>
    /// The window pixels whose centres lie inside the quad, filled whole: those it certainly paints, a pixel
    /// whose centre falls on its edge being left out; empty when the quad is not upright.
    /// </summary>
    public static RectF CoveredPixels(in DrawItem item, Matrix3x2 toWindow)
    {
        if (!Upright(item, toWindow, out var x, out var y)) return default;
        var x0 = MathF.Floor(MathF.Min(x.X, x.Y) - 0.5f) + 1;
        var x1 = MathF.Ceiling(MathF.Max(x.X, x.Y) - 0.5f);
        var y0 = MathF.Floor(MathF.Min(y.X, y.Y) - 0.5f) + 1;
        var y1 = MathF.Ceiling(MathF.Max(y.X, y.Y) - 0.5f);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>True when the quad, filled whole, paints every pixel of <paramref name="rect"/> (whole window pixels).</summary>
    public static bool Covers(in DrawItem item, Matrix3x2 toWindow, RectF rect)
    {
        var covered = CoveredPixels(item, toWindow);
        return covered.Width > 0 && covered.X <= rect.X && covered.XMax >= rect.XMax && covered.Y <= rect.Y && covered.YMax >= rect.YMax;
    }

    // The share of [0, end] along an edge running from edges.X (at 0) to edges.Y (at 1) that falls between low and high.
    private static (float From, float To) Range(Vector2 edges, float low, float high, float end)
    {
        var a = (low - edges.X) / (edges.Y - edges.X);
        var b = (high - edges.X) / (edges.Y - edges.X);
        return (Math.Clamp(MathF.Min(a, b), 0, end), Math.Clamp(MathF.Max(a, b), 0, end));
    }
}
