using System.Collections;
using TwinFrames.Engine;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Services.Ads;
using TwinFrames.Services.Analytics;

namespace TwinFrames.Game.Ads;

/// <summary>
/// The game's wrapper around the rewarded-video service: one ad slot per kind, one load in flight for all
/// kinds, the game muted and game time stopped while a video is up, and the reward handed to the caller on
/// the main loop. The service's callbacks may come on its own threads: they only set fields, and everything
/// else is posted to the next frame.
/// </summary>
public sealed class AdsControl : Component
{
    public const string ContainerName = "AdsControlContainer";

    // A loaded ad is kept this long (game time) before a new request replaces it.
    private const float ReloadAfterSeconds = 180f;

    private static readonly WorldLocal<AdsControl?> _instance = new();
    private static readonly WorldLocal<Action?> _onFailAd = new();

    public IRewardedAd?[]? rewarded;
    public volatile bool rewardedLoading;
    public volatile bool admobInit;
    public float lastRewardTime = float.NegativeInfinity;
    public Action? cancelCallback;
    public volatile bool rewardEarned;

    /// <summary>Raised when a loaded ad fails to show.</summary>
    public static event Action? OnFailAd
    {
        add
        {
            lock (_onFailAd) _onFailAd.Value += value;
        }
        remove
        {
            lock (_onFailAd) _onFailAd.Value -= value;
        }
    }

    public static AdsControl Instance
    {
        get
        {
            var current = _instance.Value;
            if (current is not null && !current.IsDestroyed) return current;
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            var found = world.FindObjectOfType<AdsControl>();
            if (found is not null)
            {
                _instance.Value = found;
                return found;
            }
            return new GameObject(ContainerName).AddComponent<AdsControl>();
        }
    }

    /// <summary>The rewarded ad unit: a build setting, shared by the three kinds.</summary>
    public static string RewardedAdUnitId { get; set; } = "twinframes-rewarded";

    private IRewardedAdService? Service => GameServices.For(World).Ads;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        _instance.Value = this;
        rewarded ??= new IRewardedAd?[Enum.GetValues<enmRewardedAdsType>().Length];
    }

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    protected override void Start()
    {
        admobInit = false;
        var service = Service;
        if (service is null)
        {
            Log.Warning("No rewarded-ads service is configured; videos will never load.");
            return;
        }
        service.SetAppPauseOnFullScreen(true);
        service.Initialize(adapters =>
        {
            admobInit = true;
            foreach (var (name, state) in adapters)
            {
                if (state != AdapterState.Ready) Log.Warning("Adapter: " + name + " not ready.");
            }
        });
    }

    /// <summary>Finishes in the first frame in which the ads service has reported itself initialised.</summary>
    public IEnumerator WaitForAdmob()
    {
        while (!admobInit) yield return null;
    }

    public bool IsRewardLoaded(enmRewardedAdsType kind)
    {
        var slots = rewarded;
        var index = (int)kind;
        return slots is not null && index >= 0 && index < slots.Length && slots[index] is { } ad && ad.CanShowAd();
    }

    public void LoadRewarded(enmRewardedAdsType kind, bool forceReload)
    {
        if (!forceReload)
        {
            if (rewardedLoading) return;
            if (World.Time.Time - lastRewardTime < ReloadAfterSeconds && IsRewardLoaded(kind)) return;
        }
        rewardedLoading = true;
        lastRewardTime = (float)World.Time.Time;
        var unit = kind is enmRewardedAdsType.Hint or enmRewardedAdsType.Replay or enmRewardedAdsType.Multiplier
            ? RewardedAdUnitId
            : "unexpected_platform";
        rewarded ??= new IRewardedAd?[Enum.GetValues<enmRewardedAdsType>().Length];
        var service = Service;
        if (service is null)
        {
            rewardedLoading = false;
            Log.Warning("rewarded failed to receive Ad with message: no rewarded-ads service is configured");
            return;
        }
        var dispatcher = World.Dispatcher;
        service.LoadRewarded(unit, (ad, error) =>
        {
            rewardedLoading = false;
            if (error is not null || ad is null)
            {
                Log.Warning("rewarded failed to receive Ad with message: " + (error?.Message ?? "no ad"));
                return;
            }
            Subscribe(ad, dispatcher);
            var slots = rewarded!;
            slots[(int)kind] = ad;
        });
    }

    private void Subscribe(IRewardedAd ad, MainThreadDispatcher dispatcher)
    {
        ad.Opened += () => dispatcher.Post(() => GlobalDataManager.Instance.AdEventRewarded());
        ad.Closed += () => dispatcher.Post(() =>
        {
            ad.Destroy();
            World.Time.TimeScale = 1;
            SoundManager.Instance.SetSoundConfig();
            if (!rewardEarned) cancelCallback?.Invoke();
        });
        ad.FailedToShow += _ => dispatcher.Post(() =>
        {
            ad.Destroy();
            World.Time.TimeScale = 1;
            SoundManager.Instance.SetSoundConfig();
            Action? handlers;
            lock (_onFailAd) handlers = _onFailAd.Value;
            handlers?.Invoke();
        });
    }

    public void ShowRewardedAd(enmRewardedAdsType kind, Action? resultCallback, Action? cancelAdCallback)
    {
        if (IsRewardLoaded(kind))
        {
            cancelCallback = cancelAdCallback;
            rewardEarned = false;
            SoundManager.Instance.MuteStartAd();
            World.Time.TimeScale = 0;
            var firebase = FirebaseManager.Instance;
            if (firebase.Estado == enmEstadoFirebase.Disponible)
                firebase.LogEvent(EventIds.event_recompensa, new AnalyticsParameter("reward", kind.ToString()));
            var dispatcher = World.Dispatcher;
            rewarded![(int)kind]!.Show(_ =>
            {
                rewardEarned = true;
                dispatcher.Post(() => resultCallback?.Invoke());
            });
            return;
        }
        if (!rewardedLoading) LoadRewarded(kind, true);
    }

    public void OpenAdInspector() => Service?.OpenAdInspector(_ => { });
}
