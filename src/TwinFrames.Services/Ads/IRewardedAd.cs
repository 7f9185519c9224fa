namespace TwinFrames.Services.Ads;

/// <summary>
/// One loaded rewarded ad. Its events and the reward callback may be raised on a thread of the ads service;
/// handlers must only set fields or post work to the main loop.
/// </summary>
public interface IRewardedAd
{
    /// <summary>True for a loaded ad; false once destroyed or shown.</summary>
    bool CanShowAd();

    /// <summary>Shows the ad full-screen; <paramref name="onReward"/> runs when the player earns the reward.</summary>
    void Show(Action<AdReward> onReward);

    event Action? Opened;

    event Action? Closed;

    event Action<AdError>? FailedToShow;

    void Destroy();
}
