namespace TwinFrames.Services.Review;

/// <summary>The token of a requested review flow; a launch consumes it.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int number) => Number = number;

    /// <summary>Which request of the run it answered (1 for the first).</summary>
    public int Number { get; }
}
