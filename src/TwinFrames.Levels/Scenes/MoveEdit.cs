using System.Numerics;

namespace TwinFrames.Levels.Scenes;

/// <summary>Moves a node by <see cref="Offset"/> design units in its parent's coordinates.</summary>
public sealed record MoveEdit(string Target, Vector2 Offset) : SceneEdit;
