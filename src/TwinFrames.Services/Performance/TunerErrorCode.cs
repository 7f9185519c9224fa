namespace TwinFrames.Services.Performance;

/// <summary>Result codes of the loading-time tuner; only ever logged by the game.</summary>
public enum TunerErrorCode
{
    Ok,
    NotInitialized,
    AlreadyInitialized,
    InvalidHandle,
    Error,
}
