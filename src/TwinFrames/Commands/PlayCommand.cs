namespace TwinFrames.Commands;

/// <summary>twinframes [--headless] [--script FILE] [--data-dir DIR] [--levels DIR]: runs the game.</summary>
internal static class PlayCommand
{
    public static int Run(string[] args)
    {
        return 0;
    }
}
