namespace TwinFrames.Engine.Raylib;

/// <summary>How <see cref="WindowHost"/> opens its window.</summary>
public sealed record WindowSettings
{
    public static WindowSettings Default { get; } = new();

    public string Title { get; init; } = "TwinFrames";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Frames per second the loop waits for; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Opens the window hidden (it still draws and can be captured).</summary>
    public bool Hidden { get; init; }
}
