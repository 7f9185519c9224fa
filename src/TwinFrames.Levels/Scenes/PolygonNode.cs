using System.Numerics;

namespace TwinFrames.Levels.Scenes;

/// <summary>A closed polygon, or an open polyline when <see cref="Closed"/> is false (usually stroke only).</summary>
public sealed record PolygonNode(IReadOnlyList<Vector2> Points) : ShapeNode
{
    public bool Closed { get; init; } = true;
}
