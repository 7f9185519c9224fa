using System.Numerics;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Painting;

/// <summary>Where a node can change pixels: a safe rectangle around it, in design space or in a picture's pixels.</summary>
internal static class PaintReach
{
    /// <summary>Anti-aliasing and rounding reach a little past a shape's exact outline; this keeps the estimate safe.</summary>
    public const float MarginPixels = 2;

    public static readonly DesignRect Everywhere = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

    /// <summary>Where in design space the node can paint, as a rectangle: empty when it paints nothing, everywhere when that cannot be told.</summary>
    public static DesignRect Of(SceneNode node, Matrix3x2 parentToWorld)
    {
        if (node.Opacity <= 0)
            return DesignRect.Empty;
        var toWorld = node.Transform * parentToWorld;
        if (node is GroupNode group)
            return group.Children.Aggregate(DesignRect.Empty, (r, child) => r.Union(Of(child, toWorld)));
        DesignRect? own = node switch
        {
            RectNode n => Span(n.X, n.Y, n.X + n.Width, n.Y + n.Height),
            EllipseNode n => Span(n.CenterX - n.RadiusX, n.CenterY - n.RadiusY, n.CenterX + n.RadiusX, n.CenterY + n.RadiusY),
            PolygonNode n => n.Points.Count >= 2 ? DesignRect.FromPoints(n.Points) : DesignRect.Empty,
            PathNode n => PathCache.Get(n.Data) is { } path ? Span(path.Bounds.Left, path.Bounds.Top, path.Bounds.Right, path.Bounds.Bottom) : DesignRect.Empty,
            _ => null,
        };
        if (own is not { } r)
            return Everywhere;
        if (r == DesignRect.Empty)
            return r;
        if (node is ShapeNode { Stroke: not null, StrokeWidth: > 0 } shape)
            r = r.Inflate(shape.StrokeWidth / 2 + 1);
        r = r.Transform(toWorld);
        return float.IsFinite(r.Left) && float.IsFinite(r.Top) && float.IsFinite(r.Right) && float.IsFinite(r.Bottom) ? r : Everywhere;
    }

    private static DesignRect Span(float x0, float y0, float x1, float y1) =>
        new(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));

    /// <summary>
    /// The pixels of rows top to bottom of a picture width x height that <paramref name="reach"/> (design space) can touch,
    /// with the margin; Left and Top inclusive, Right and Bottom exclusive, empty when it is outside.
    /// </summary>
    public static (int Left, int Top, int Right, int Bottom) Pixels(DesignRect reach, int width, int height, int top, int bottom)
    {
        if (reach.IsEmpty)
            return (0, top, 0, top);
        double sx = width / DesignSpace.Width, sy = height / DesignSpace.Height;
        int Clamp(double v, int min, int max) => (int)Math.Clamp(v, min, max);
        var box = (
            Left: Clamp(Math.Floor(reach.Left * sx - MarginPixels), 0, width),
            Top: Clamp(Math.Floor(reach.Top * sy - MarginPixels), top, bottom),
            Right: Clamp(Math.Ceiling(reach.Right * sx + MarginPixels) + 1, 0, width),
            Bottom: Clamp(Math.Ceiling(reach.Bottom * sy + MarginPixels) + 1, top, bottom));
        return box.Left < box.Right && box.Top < box.Bottom ? box : (0, top, 0, top);
    }
}
