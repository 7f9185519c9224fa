namespace TwinFrames.Game;

/// <summary>What the command line tells the game.</summary>
public sealed record GameOptions
{
    /// <summary>A level catalogue folder to play instead of the shipped one (--levels).</summary>
    public string? LevelsDirectory { get; init; }

    /// <summary>
    /// The shipped catalogue is read in the background while the boot screen is up (a player's start), instead
    /// of before the first frame (what tests and tools that build scenes at once need).
    /// </summary>
    public bool LevelsInBackground { get; init; }
}
