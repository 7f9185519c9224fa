namespace TwinFrames.Services.RemoteConfig;

/// <summary>What the remote-configuration service knows about its last fetch.</summary>
/// <param name="ThrottledEndTime">Until when fetches are refused (local time); meaningful after a throttled fetch.</param>
public sealed record RemoteConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime);
