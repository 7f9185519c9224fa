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

    /// <summary>Paints the window's icon at a few sizes: run on another thread once the first frame is on screen, and given to the window when done.</summary>
    public Func<IReadOnlyList<WindowIcon>>? PaintIcons { get; init; }

    /// <summary>What the player is told to do instead when no window can be opened.</summary>
    public string NoWindowAdvice { get; init; } =
        "Run without a window with --headless, or give it a virtual display with xvfb-run: xvfb-run -a twinframes ...";
}
