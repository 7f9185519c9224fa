/*
 * Describes an ellipse by centre and radii, before the node's transform.
 */
namespace TwinFrames.Levels.Scenes;

public sealed record EllipseNode(float CenterX, float CenterY, float RadiusX, float RadiusY) : ShapeNode;
