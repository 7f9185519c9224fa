/*
 * Scales the target per axis, about Pivot or its bounds' centre.
 */
using System.Numerics;

namespace TwinFrames.Levels.Scenes;

public sealed record ScaleEdit(string Target, Vector2 Factor) : SceneEdit
{
    public Vector2? Pivot { get; init; }
}
