namespace TwinFrames.Services.Ads;

/// <summary>
/// The rewarded-video ads service. Its completion callbacks may come on a thread of its own, as a real ad
/// network delivers them: callers only set flags in them and post the rest to the main loop.
/// </summary>
public interface IRewardedAdService : IAdsVolume
{
    /// <summary>Whether the app pauses while a full-screen ad is up (meaningful on some platforms only).</summary>
    void SetAppPauseOnFullScreen(bool pause);

    /// <summary>Starts the service; the callback comes once, with the state of every mediation adapter by name.</summary>
    void Initialize(Action<IReadOnlyDictionary<string, AdapterState>> onComplete);

    /// <summary>Loads a rewarded ad for the unit; the callback comes once, with an ad or an error.</summary>
    void LoadRewarded(string adUnitId, Action<IRewardedAd?, AdError?> onComplete);

    /// <summary>Opens the service's diagnostic screen; the callback comes when it is closed.</summary>
    void OpenAdInspector(Action<AdError?> onClosed);
}
