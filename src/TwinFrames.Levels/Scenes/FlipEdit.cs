using System.Numerics;

namespace TwinFrames.Levels.Scenes;

/// <summary>Mirrors a node left-to-right (or top-to-bottom when <see cref="Vertical"/>) about <see cref="Pivot"/>.</summary>
public sealed record FlipEdit(string Target) : SceneEdit
{
    public bool Vertical { get; init; }

    public Vector2? Pivot { get; init; }
}
