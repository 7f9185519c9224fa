namespace TwinFrames.Levels.Generation.Toolkit;

/// <summary>
/// The ground between the far line and the bottom of the picture: a thing standing lower down is nearer, so it is
/// drawn larger and later (see <see cref="DepthRow"/>).
/// </summary>
public sealed class GroundPlane(float far, float near, float farScale = 1, float nearScale = 1)
{
    public float Far { get; } = far;

    public float Near { get; } = near;

    /// <summary>0 at the far line, 1 at the near one.</summary>
    public float Nearness(float y) => Math.Clamp((y - Far) / (Near - Far), 0, 1);

    public float ScaleAt(float y) => farScale + (nearScale - farScale) * Nearness(y);
}
