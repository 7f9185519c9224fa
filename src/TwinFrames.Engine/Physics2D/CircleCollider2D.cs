using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Physics2D;

/// <summary>A circle of <see cref="Radius"/> around the offset, in the object's local coordinates.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override RectF Bounds
    {
        get
        {
            // The image of a circle under an affine map is an ellipse; these are its exact extents.
            var m = Transform.LocalToWorld;
            var centre = Vector2.Transform(Offset, m);
            var r = MathF.Abs(Radius);
            var extent = new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M21 * m.M21) * r, MathF.Sqrt(m.M12 * m.M12 + m.M22 * m.M22) * r);
            return RectF.FromMinMax(centre - extent, centre + extent);
        }
    }

    internal override bool ContainsLocal(Vector2 local) => Vector2.DistanceSquared(local, Offset) <= Radius * Radius;

    internal override bool CastLocal(Vector2 origin, Vector2 direction, out float t)
    {
        t = 0;
        var from = origin - Offset;
        var a = Vector2.Dot(direction, direction);
        var b = 2 * Vector2.Dot(from, direction);
        var c = Vector2.Dot(from, from) - Radius * Radius;
        var discriminant = b * b - 4 * a * c;
        if (a == 0 || discriminant < 0) return false;
        // The origin is outside, so both roots have the same sign: the nearer one is the entry.
        t = (-b - MathF.Sqrt(discriminant)) / (2 * a);
        return t >= 0;
    }
}
