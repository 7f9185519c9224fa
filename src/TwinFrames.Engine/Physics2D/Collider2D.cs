using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Physics2D;

/// <summary>
/// A 2D shape on a scene object, defined in the object's local coordinates around <see cref="Offset"/>.
/// The object's world matrix (rotation, non-uniform scale) applies to the shape exactly: a circle on a
/// stretched object is an ellipse. Queries see it while it is enabled on an active object.
/// </summary>
public abstract class Collider2D : Component
{
    [NotCopied]
    private bool _registered;

    /// <summary>Centre of the shape in the object's local coordinates.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The shape's axis-aligned bounds in world units.</summary>
    public abstract RectF Bounds { get; }

    /// <summary>True if the world point lies inside the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 worldPoint) =>
        TryWorldToLocal(out var toLocal) && ContainsLocal(Vector2.Transform(worldPoint, toLocal));

    /// <summary>Distance along a unit world direction to where the ray enters the shape; 0 when it starts inside.</summary>
    internal bool Cast(Vector2 origin, Vector2 unitDirection, float distance, out float hitDistance)
    {
        hitDistance = 0;
        if (!TryWorldToLocal(out var toLocal)) return false;
        var localOrigin = Vector2.Transform(origin, toLocal);
        if (ContainsLocal(localOrigin)) return true;
        // An affine map keeps the ray's parameter, so a local hit at t is t world units along the ray.
        var localDirection = Vector2.TransformNormal(unitDirection, toLocal);
        return CastLocal(localOrigin, localDirection, out hitDistance) && hitDistance <= distance;
    }

    internal abstract bool ContainsLocal(Vector2 local);

    /// <summary>Smallest t ≥ 0 at which origin + t × direction enters the shape, the origin lying outside it.</summary>
    internal abstract bool CastLocal(Vector2 origin, Vector2 direction, out float t);

    // A collapsed object (a zero scale) has no area, so it must not catch every point.
    private bool TryWorldToLocal(out Matrix3x2 toLocal) => Matrix3x2.Invert(Transform.LocalToWorld, out toLocal);

    protected internal override void OnEnable()
    {
        if (_registered) return;
        _registered = true;
        World.Physics.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        World.Physics.Remove(this);
    }

    /// <summary>The world bounds of local points (corners of a box, vertices of a polygon).</summary>
    protected RectF BoundsOf(ReadOnlySpan<Vector2> localPoints)
    {
        var m = Transform.LocalToWorld;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var point in localPoints)
        {
            var world = Vector2.Transform(point, m);
            min = Vector2.Min(min, world);
            max = Vector2.Max(max, world);
        }
        return localPoints.IsEmpty ? new RectF(m.M31, m.M32, 0, 0) : RectF.FromMinMax(min, max);
    }

    /// <summary>Where the segment from a to b meets the ray, as the ray's parameter.</summary>
    internal static bool RaySegment(Vector2 origin, Vector2 direction, Vector2 a, Vector2 b, out float t)
    {
        t = 0;
        var edge = b - a;
        var denominator = Cross(direction, edge);
        if (denominator == 0) return false;
        var toStart = a - origin;
        t = Cross(toStart, edge) / denominator;
        var s = Cross(toStart, direction) / denominator;
        return t >= 0 && s is >= 0 and <= 1;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
