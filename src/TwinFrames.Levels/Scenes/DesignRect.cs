/*
 * Represents bounds as four edges and combines, clips, grows and maps them. Emptiness is encoded
 * in the edges themselves, so the operations test IsEmpty before doing arithmetic that infinite
 * edges would spoil. Transform maps the four corners and rebuilds an axis-aligned box through
 * FromPoints, which accumulates with Union.
 */
using System.Numerics;

namespace TwinFrames.Levels.Scenes;

/// <summary>An axis-aligned rectangle in design units (y down).</summary>
public readonly record struct DesignRect(float Left, float Top, float Right, float Bottom)
{
    public static readonly DesignRect Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>
    /// Touching edges still count as non-empty, so a single point or a flat line has bounds. The
    /// negated test also makes a NaN edge count as empty.
    /// </summary>
    public bool IsEmpty => !(Right >= Left && Bottom >= Top);

    public float Width => IsEmpty ? 0 : Right - Left;

    public float Height => IsEmpty ? 0 : Bottom - Top;

    public Vector2 Center => new((Left + Right) / 2, (Top + Bottom) / 2);

    public DesignRect Union(DesignRect other) =>
        IsEmpty ? other : other.IsEmpty ? this
        : new(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));

    public DesignRect Inflate(float by) => IsEmpty ? this : new(Left - by, Top - by, Right + by, Bottom + by);

    /// <summary>
    /// Disjoint inputs give crossed edges, which are normalised to Empty; rectangles that only
    /// share an edge still intersect.
    /// </summary>
    public DesignRect Intersect(DesignRect other)
    {
        var r = new DesignRect(Math.Max(Left, other.Left), Math.Max(Top, other.Top), Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));
        return r.IsEmpty ? Empty : r;
    }

    public bool Intersects(DesignRect other) => !Intersect(other).IsEmpty;

    public static DesignRect FromPoints(IEnumerable<Vector2> points)
    {
        var r = Empty;
        foreach (var p in points)
            r = r.Union(new DesignRect(p.X, p.Y, p.X, p.Y));
        return r;
    }

    /// <summary>The bounding rectangle of this rectangle mapped through <paramref name="m"/>.</summary>
    public DesignRect Transform(Matrix3x2 m) => IsEmpty ? this : FromPoints(
    [
        Vector2.Transform(new Vector2(Left, Top), m),
        Vector2.Transform(new Vector2(Right, Top), m),
        Vector2.Transform(new Vector2(Left, Bottom), m),
        Vector2.Transform(new Vector2(Right, Bottom), m),
    ]);
}
