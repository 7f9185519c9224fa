namespace TwinFrames.Engine.Time;

/// <summary>
/// The clocks a frame sees. Game time advances by the real frame time times <see cref="TimeScale"/>,
/// so a time scale of 0 stops every wait and animation that runs on game time while frames go on.
/// </summary>
public sealed class GameTime
{
    /// <summary>Frame times above this are clamped, so a stall (a debugger, a dragged window) doesn't make the game jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game time of this frame, in seconds (scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real time of this frame, in seconds (clamped, not scaled).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real time since start (clamped per frame, not scaled).</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    private float _timeScale = 1f;

    internal void Advance(double realSeconds)
    {
        var dt = (float)Math.Clamp(realSeconds, 0, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
        FrameCount++;
    }
}
