namespace TwinFrames.Engine.Routines;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits for the next frame; a nested iterator or a
/// <see cref="Routine"/> is run to its end first.
/// </summary>
public static class Wait
{
    /// <summary>Resumes after this frame has been drawn.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes in the first frame at which this much game time (scaled) has passed.</summary>
    public static object Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Resumes after this much real time, whatever the time scale.</summary>
    public static object RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    /// <summary>Tests the condition once per frame and resumes in the first frame in which it holds.</summary>
    public static object Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    public static object While(Func<bool> condition) => new ConditionWait(condition, expected: false);

    internal sealed class EndOfFrameWait;

    internal sealed record SecondsWait(float Seconds, bool realTime);

    internal sealed record ConditionWait(Func<bool> Condition, bool expected);
}
