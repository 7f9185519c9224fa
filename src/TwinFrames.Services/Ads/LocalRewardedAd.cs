using TwinFrames.Engine;

namespace TwinFrames.Services.Ads;

/// <summary>
/// One ad of the local network. It can be shown once: <see cref="Show"/> (on the main thread, in a frame)
/// opens the video overlay, and its events and the reward come on the network's thread. The
/// <c>...Delivered</c> flags tell a script when a callback has returned, so that what it posted is queued.
/// </summary>
public sealed class LocalRewardedAd : IRewardedAd
{
    /// <summary>What every video pays; the game decides what the reward is worth.</summary>
    public static readonly AdReward Reward = new("reward", 1);

    private readonly LocalRewardedAdService _network;
    private volatile bool _used;
    private volatile bool _destroyed;
    private volatile bool _openedDelivered;
    private volatile bool _rewardDelivered;
    private volatile bool _closedDelivered;
    private volatile bool _failureDelivered;

    internal LocalRewardedAd(LocalRewardedAdService network, int number, string adUnitId)
    {
        _network = network;
        Number = number;
        AdUnitId = adUnitId;
    }

    public event Action? Opened;

    public event Action? Closed;

    public event Action<AdError>? FailedToShow;

    /// <summary>Which load of the run brought this ad (from 1).</summary>
    public int Number { get; }

    public string AdUnitId { get; }

    /// <summary>The video on screen for this ad, while it is up.</summary>
    public VideoAdOverlay? Overlay { get; private set; }

    public bool IsShowing => Overlay is { IsOpen: true };

    public bool IsDestroyed => _destroyed;

    /// <summary>The opened event has been raised and its handlers have returned.</summary>
    public bool OpenedDelivered => _openedDelivered;

    /// <summary>The reward callback has run and returned.</summary>
    public bool RewardDelivered => _rewardDelivered;

    /// <summary>The closed event has been raised and its handlers have returned.</summary>
    public bool ClosedDelivered => _closedDelivered;

    /// <summary>The failed-to-show event has been raised and its handlers have returned.</summary>
    public bool FailureDelivered => _failureDelivered;

    /// <summary>True until the ad is shown (or a show is tried) or destroyed.</summary>
    public bool CanShowAd() => !_used && !_destroyed;

    public void Show(Action<AdReward> onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        var problem = !CanShowAd() ? "The ad has already been shown or was destroyed."
            : _network.Settings.ShowFails ? "The video could not be shown (services.json ads.showFails is true)."
            : _network.Showing is not null ? "Another ad is on screen."
            : World.Current is null ? "There is no window to show the ad in."
            : null;
        _used = true;
        if (problem is not null)
        {
            _network.Raise(() =>
            {
                FailedToShow?.Invoke(new AdError(LocalRewardedAdService.InternalErrorCode, problem));
                _failureDelivered = true;
            });
            return;
        }

        _network.Showing = this;
        Overlay = VideoAdOverlay.Open(
            World.Current!,
            _network.Settings.VideoSeconds,
            _network.Volume.ApplicationVolume,
            onRewardEarned: () => _network.Raise(() =>
            {
                onReward(Reward);
                _rewardDelivered = true;
            }),
            onClosed: () =>
            {
                if (_network.Showing == this) _network.Showing = null;
                _network.Raise(() =>
                {
                    Closed?.Invoke();
                    _closedDelivered = true;
                });
            });
        _network.Raise(() =>
        {
            Opened?.Invoke();
            _openedDelivered = true;
        });
    }

    public void Destroy() => _destroyed = true;

    public override string ToString() => $"local rewarded ad #{Number}";
}
