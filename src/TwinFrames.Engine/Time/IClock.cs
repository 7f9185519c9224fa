namespace TwinFrames.Engine.Time;

/// <summary>A source of real time in seconds. The window uses a stopwatch; tests use a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double Seconds { get; }
}
