using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset, in the object's local coordinates.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override RectF Bounds
    {
        get
        {
            var half = Vector2.Abs(Size) / 2;
            ReadOnlySpan<Vector2> corners =
            [
                Offset - half, Offset + new Vector2(-half.X, half.Y), Offset + half, Offset + new Vector2(half.X, -half.Y),
            ];
            return BoundsOf(corners);
        }
    }

    internal override bool ContainsLocal(Vector2 local)
    {
        var d = Vector2.Abs(local - Offset);
        var half = Vector2.Abs(Size) / 2;
        return d.X <= half.X && d.Y <= half.Y;
    }

    internal override bool CastLocal(Vector2 origin, Vector2 direction, out float t)
    {
        var half = Vector2.Abs(Size) / 2;
        var min = Offset - half;
        var max = Offset + half;
        var enter = 0f;
        var exit = float.PositiveInfinity;
        t = 0;
        if (!Slab(origin.X, direction.X, min.X, max.X, ref enter, ref exit)) return false;
        if (!Slab(origin.Y, direction.Y, min.Y, max.Y, ref enter, ref exit)) return false;
        t = enter;
        return true;
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float exit)
    {
        if (direction == 0) return origin >= min && origin <= max;
        var t0 = (min - origin) / direction;
        var t1 = (max - origin) / direction;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }
}
