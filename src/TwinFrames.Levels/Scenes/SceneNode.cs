using System.Numerics;

namespace TwinFrames.Levels.Scenes;

/// <summary>
/// One element of a vector scene: a shape (<see cref="RectNode"/>, <see cref="EllipseNode"/>,
/// <see cref="PolygonNode"/>, <see cref="PathNode"/>) or a <see cref="GroupNode"/> of nodes.
/// Later nodes paint over earlier ones. <see cref="Transform"/> maps the node's own coordinates to its
/// parent's (SVG matrix a b c d e f = M11 M12 M21 M22 M31 M32); <see cref="Id"/>, unique in the scene,
/// is how edits name the node.
/// </summary>
public abstract record SceneNode
{
    public string? Id { get; init; }

    /// <summary>0 to 1; a group's opacity applies to the group as a whole.</summary>
    public float Opacity { get; init; } = 1f;

    public Matrix3x2 Transform { get; init; } = Matrix3x2.Identity;
}
