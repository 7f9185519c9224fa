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

    /// <summary>The window's icon at a few sizes; the desktop picks the one it needs. None keeps the system's.</summary>
    public IReadOnlyList<WindowIcon> Icons { get; init; } = [];

    /// <summary>Icons still being painted on another thread, so that the window need not wait for them to open: given to it once its first frame is on screen.</summary>
    public Task<IReadOnlyList<WindowIcon>>? IconsBeingPainted { get; init; }

    /// <summary>What the player is told to do instead when no window can be opened.</summary>
    public string NoWindowAdvice { get; init; } =
        "Run without a window with --headless, or give it a virtual display with xvfb-run: xvfb-run -a twinframes ...";
}
