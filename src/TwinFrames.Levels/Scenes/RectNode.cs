/*
 * Describes a rectangle by its X/Y corner and size, before transform.
 */
namespace TwinFrames.Levels.Scenes;

public sealed record RectNode(float X, float Y, float Width, float Height) : ShapeNode
{
    public float CornerRadius { get; init; }
}
