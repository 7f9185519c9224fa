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

    /// <summary>True when the quad, filled whole, covers all of <paramref name="rect"/> (window pixels).</summary>
    public static bool Covers(in DrawItem item, Matrix3x2 toWindow, RectF rect)
    {
        if (!Upright(item, toWindow, out var x, out var y)) return false;
        return MathF.Min(x.X, x.Y) <= rect.X && MathF.Max(x.X, x.Y) >= rect.XMax
            && MathF.Min(y.X, y.Y) <= rect.Y && MathF.Max(y.X, y.Y) >= rect.YMax;
    }

    // The share of [0, end] along an edge running from edges.X (at 0) to edges.Y (at 1) that falls between low and high.
    private static (float From, float To) Range(Vector2 edges, float low, float high, float end)
    {
        var a = (low - edges.X) / (edges.Y - edges.X);
        var b = (high - edges.X) / (edges.Y - edges.X);
        return (Math.Clamp(MathF.Min(a, b), 0, end), Math.Clamp(MathF.Max(a, b), 0, end));
    }
}
