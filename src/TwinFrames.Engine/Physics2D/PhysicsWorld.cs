using System.Numerics;

namespace TwinFrames.Engine.Physics2D;

/// <summary>
/// The 2D colliders of a world and the queries against them. A collider takes part while it is enabled
/// on an active object. Layer masks hold bit n for layer n of the collider's object.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = -1;

    private readonly World _world;
    private readonly List<Collider2D> _colliders = [];

    internal PhysicsWorld(World world) => _world = world;

    internal World World => _world;

    /// <summary>The colliders that queries see, in the order they were enabled.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="distance"/>
    /// world units and returns the nearest collider it meets (one the ray starts in is met at distance 0).
    /// A zero direction asks for the collider under the point.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var lengthSquared = direction.LengthSquared();
        if (lengthSquared == 0)
        {
            var under = OverlapPoint(origin, layerMask);
            return under is null ? default : new RaycastHit2D(under, origin, 0);
        }
        if (!float.IsFinite(lengthSquared) || float.IsNaN(distance)) return default;

        var unit = direction / MathF.Sqrt(lengthSquared);
        var reach = MathF.Max(distance, 0);
        Collider2D? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (!Queryable(collider, layerMask)) continue;
            if (collider.Cast(origin, unit, reach, out var hitDistance) && hitDistance < bestDistance)
            {
                best = collider;
                bestDistance = hitDistance;
            }
        }
        return best is null ? default : new RaycastHit2D(best, origin + unit * bestDistance, bestDistance);
    }

    /// <summary>The first collider (in the order they were enabled) whose shape contains the point.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (Queryable(collider, layerMask) && collider.OverlapPoint(point)) return collider;
        }
        return null;
    }

    internal void Add(Collider2D collider) => _colliders.Add(collider);

    internal void Remove(Collider2D collider) => _colliders.Remove(collider);

    private static bool Queryable(Collider2D collider, int layerMask) =>
        collider.IsActiveAndEnabled && (layerMask & (1 << collider.GameObject.Layer)) != 0;
}
