namespace TwinFrames.Services.Update;

/// <summary>How a store update flow ended.</summary>
public enum AppUpdateOutcome
{
    Completed,
    Failed,
    Left,
}
