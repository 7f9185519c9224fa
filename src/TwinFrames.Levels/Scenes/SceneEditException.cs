namespace TwinFrames.Levels.Scenes;

/// <summary>An edit that cannot be applied to its scene (an unknown id, an add into a shape).</summary>
public sealed class SceneEditException(string message) : Exception(message);
