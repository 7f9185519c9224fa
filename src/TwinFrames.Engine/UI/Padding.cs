namespace TwinFrames.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in pixels.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float pixels) => new(pixels, pixels, pixels, pixels);
}
