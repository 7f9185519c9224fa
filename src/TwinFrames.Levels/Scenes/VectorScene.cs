namespace TwinFrames.Levels.Scenes;

/// <summary>A picture as a list of nodes painted in order over <see cref="Background"/>, in <see cref="DesignSpace"/> coordinates.</summary>
public sealed record VectorScene(SceneColor Background, IReadOnlyList<SceneNode> Nodes);
