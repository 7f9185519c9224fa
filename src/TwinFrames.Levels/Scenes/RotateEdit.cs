using System.Numerics;

namespace TwinFrames.Levels.Scenes;

/// <summary>Turns a node by <see cref="Degrees"/>, clockwise on screen (design space has y down).</summary>
public sealed record RotateEdit(string Target, float Degrees) : SceneEdit
{
    public Vector2? Pivot { get; init; }
}
