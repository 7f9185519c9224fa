using TwinFrames.Engine;
using TwinFrames.Game.Extras;
using TwinFrames.Services.Ads;

namespace TwinFrames.Game.Tests.Menu;

/// <summary>
/// A rewarded-video service whose loads always succeed at once and whose videos pay the reward and close
/// as soon as they are shown, calling back on a thread of its own as a real network may.
/// </summary>
public sealed class InstantRewardedAds : IRewardedAdService
{
    public int Loads { get; private set; }

    public int Shows { get; private set; }

    /// <summary>Puts this service in place of the world's (keeping its other services).</summary>
    public static InstantRewardedAds InstallIn(World world)
    {
        var current = GameServices.For(world);
        var ads = new InstantRewardedAds();
        GameServices.Install(world, new GameServices
        {
            Settings = current.Settings,
            Analytics = current.Analytics,
            CrashLog = current.CrashLog,
            Core = current.Core,
            RemoteConfig = current.RemoteConfig,
            Consent = current.Consent,
            Update = current.Update,
            Review = current.Review,
            CreateTuner = current.CreateTuner,
            AdsVolume = current.AdsVolume,
            Ads = ads,
        });
        return ads;
    }

    public void SetApplicationVolume(float volume)
    {
    }

    public void SetAppPauseOnFullScreen(bool pause)
    {
    }

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterState>> onComplete) =>
        onComplete(new Dictionary<string, AdapterState> { ["instant"] = AdapterState.Ready });

    public void LoadRewarded(string adUnitId, Action<IRewardedAd?, AdError?> onComplete)
    {
        Loads++;
        onComplete(new Video(this), null);
    }

    public void OpenAdInspector(Action<AdError?> onClosed) => onClosed(null);

    private sealed class Video(InstantRewardedAds service) : IRewardedAd
    {
        private bool _shown;

        public event Action? Opened;

        public event Action? Closed;

        // These videos never fail to show.
        public event Action<AdError>? FailedToShow
        {
            add { }
            remove { }
        }

        public bool CanShowAd() => !_shown;

        public void Show(Action<AdReward> onReward)
        {
            _shown = true;
            service.Shows++;
            var thread = new Thread(() =>
            {
                Opened?.Invoke();
                onReward(new AdReward("coins", 30));
                Closed?.Invoke();
            });
            thread.Start();
            thread.Join();
        }

        public void Destroy() => _shown = true;
    }
}
