namespace TwinFrames.Engine.Time;

/// <summary>Time that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; set; }

    public void Advance(double seconds) => Seconds += seconds;
}
