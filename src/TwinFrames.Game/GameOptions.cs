namespace TwinFrames.Game;

/// <summary>What the command line tells the game.</summary>
public sealed record GameOptions
{
    /// <summary>A level catalogue folder to play instead of the shipped one (--levels).</summary>
    public string? LevelsDirectory { get; init; }
}
