namespace TwinFrames.Engine.Hosting;

/// <summary>The largest values a script line may ask for; beyond them a run would last for hours or for ever.</summary>
public static class ScriptLimits
{
    /// <summary>One hour, the longest <c>wait</c>.</summary>
    public const float MaxWaitSeconds = 3600;

    /// <summary>One hour of frames at 60 per second, the most <c>frames</c>.</summary>
    public const int MaxFrames = 216_000;

    /// <summary>The most wheel notches one <c>wheel</c> or <c>wheel-on</c> turns, either way.</summary>
    public const float MaxWheelNotches = 100;

    /// <summary>The longest drag of <c>drag-on</c> on either axis, in screen pixels.</summary>
    public const float MaxDragPixels = 10_000;

    /// <summary>The largest screen coordinate a pointer command takes, either way.</summary>
    public const float MaxCoordinate = 100_000;
}
