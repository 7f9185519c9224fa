using System.Numerics;

namespace TwinFrames.Engine.Physics2D;

/// <summary>The result of a ray cast: the collider hit (null for none), where, and how far along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance)
{
    public bool Hit => Collider is not null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Hit;
}
