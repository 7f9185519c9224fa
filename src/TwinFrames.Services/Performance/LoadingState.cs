namespace TwinFrames.Services.Performance;

/// <summary>What kind of loading is being timed (the tuner's own numbering).</summary>
public enum LoadingState
{
    Unknown = 0,
    FirstRun = 1,
    ColdStart = 2,
    WarmStart = 3,
    InterLevel = 5,
}
