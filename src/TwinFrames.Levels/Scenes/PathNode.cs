namespace TwinFrames.Levels.Scenes;

/// <summary>A shape given as SVG path data (M, L, H, V, C, S, Q, T, A, Z; absolute or relative).</summary>
public sealed record PathNode(string Data) : ShapeNode;
