using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Physics2D;

/// <summary>A closed polygon (convex or not) through <see cref="Points"/>, shifted by the offset, in local coordinates.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];

    /// <summary>The vertices in order; reading or writing copies them.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set => _points = (Vector2[])value.Clone();
    }

    public int PointCount => _points.Length;

    public Vector2 GetPoint(int index) => _points[index];

    public override RectF Bounds
    {
        get
        {
            if (Offset == Vector2.Zero) return BoundsOf(_points);
            Span<Vector2> shifted = _points.Length <= 64 ? stackalloc Vector2[_points.Length] : new Vector2[_points.Length];
            for (var i = 0; i < _points.Length; i++) shifted[i] = _points[i] + Offset;
            return BoundsOf(shifted);
        }
    }

    internal override bool ContainsLocal(Vector2 local)
    {
        var points = _points;
        if (points.Length < 3) return false;
        var p = local - Offset;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if (OnSegment(p, a, b)) return true;
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    internal override bool CastLocal(Vector2 origin, Vector2 direction, out float t)
    {
        t = float.PositiveInfinity;
        var points = _points;
        if (points.Length < 3) return false;
        var p = origin - Offset;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            if (RaySegment(p, direction, points[j], points[i], out var edgeT) && edgeT < t) t = edgeT;
        }
        return !float.IsPositiveInfinity(t);
    }

    private static bool OnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var ap = p - a;
        var cross = ab.X * ap.Y - ab.Y * ap.X;
        var scale = MathF.Max(ab.LengthSquared(), 1e-12f);
        if (MathF.Abs(cross) > 1e-6f * MathF.Sqrt(scale)) return false;
        var dot = Vector2.Dot(ap, ab);
        return dot >= 0 && dot <= ab.LengthSquared();
    }
}
