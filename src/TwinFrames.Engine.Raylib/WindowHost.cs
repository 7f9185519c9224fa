using TwinFrames.Engine.Hosting;

namespace TwinFrames.Engine.Raylib;

/// <summary>Runs a world in a desktop window until the player closes it, the game quits, or the script ends.</summary>
public static class WindowHost
{
    /// <summary>Returns the process exit code.</summary>
    public static int Run(World world, IFrameScript? script = null)
    {
        _ = world;
        _ = script;
        Console.Error.WriteLine("The window is not available in this build; run with --headless.");
        return 3;
    }
}
