namespace TwinFrames.Levels.Scenes;

/// <summary>Nodes that move, scale and fade together; an object of a theme is usually one group.</summary>
public sealed record GroupNode(IReadOnlyList<SceneNode> Children) : SceneNode;
