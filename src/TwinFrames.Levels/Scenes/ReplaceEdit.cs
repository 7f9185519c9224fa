namespace TwinFrames.Levels.Scenes;

/// <summary>Puts <see cref="Node"/> in the target's place (a changed detail); it keeps the target's id if it has none.</summary>
public sealed record ReplaceEdit(string Target, SceneNode Node) : SceneEdit;
