namespace TwinFrames.Services.RemoteConfig;

/// <summary>Why the last fetch failed; <see cref="None"/> after a fetch that did not fail.</summary>
public enum FetchFailureReason
{
    None,
    Invalid,
    Throttled,
    Error,
}
