using TwinFrames.Engine.Platform;

namespace TwinFrames.Services.Ads;

/// <summary>
/// The rewarded-video network of this desktop, behaving as a real one does: it reports itself initialised
/// after <see cref="AdsSettings.InitSeconds"/> with a ready and a not-ready adapter, answers each load after
/// <see cref="AdsSettings.LoadSeconds"/> with an ad or an error as <see cref="AdsSettings.Fill"/> says, and
/// raises every completion callback and ad event on a thread of its own, one at a time and in the order they
/// happened. Showing an ad opens a <see cref="VideoAdOverlay"/> over the game; with
/// <see cref="AdsSettings.ShowFails"/> the show fails instead. It is also the network's application volume.
/// </summary>
public sealed class LocalRewardedAdService : IRewardedAdService, IDisposable
{
    public const string ReadyAdapter = "LocalNetwork";
    public const string NotReadyAdapter = "Mediation.Demo";

    // The real network's error codes for these cases.
    public const int InternalErrorCode = 0;
    public const int InvalidRequestCode = 1;
    public const int NoFillCode = 3;

    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private Task _events = Task.CompletedTask;
    private bool _disposed;
    private int _loadsRequested;
    private int _loadsInFlight;
    private volatile bool _initialized;

    public LocalRewardedAdService(AdsSettings? settings = null, TimeProvider? time = null)
    {
        Settings = settings ?? new AdsSettings();
        _time = time ?? TimeProvider.System;
    }

    public AdsSettings Settings { get; }

    /// <summary>The application volume the game set; the video overlay plays at it.</summary>
    public LocalAdsVolume Volume { get; } = new();

    public bool PausesAppOnFullScreen { get; private set; }

    /// <summary>True once the initialisation callback has run.</summary>
    public bool IsInitialized => _initialized;

    public int LoadsRequested => Volatile.Read(ref _loadsRequested);

    /// <summary>Loads whose completion callback has not yet returned.</summary>
    public int LoadsInFlight => Volatile.Read(ref _loadsInFlight);

    /// <summary>The ad on screen, if any (main thread).</summary>
    public LocalRewardedAd? Showing { get; internal set; }

    public void SetApplicationVolume(float volume) => Volume.SetApplicationVolume(volume);

    public void SetAppPauseOnFullScreen(bool pause) => PausesAppOnFullScreen = pause;

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterState>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        After(Settings.InitSeconds, () =>
        {
            _initialized = true;
            onComplete(new Dictionary<string, AdapterState>
            {
                [ReadyAdapter] = AdapterState.Ready,
                [NotReadyAdapter] = AdapterState.NotReady,
            });
        });
    }

    public void LoadRewarded(string adUnitId, Action<IRewardedAd?, AdError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var number = Interlocked.Increment(ref _loadsRequested);
        Interlocked.Increment(ref _loadsInFlight);
        var fills = Settings.Fill switch
        {
            AdsSettings.FillNever => false,
            AdsSettings.FillAlternate => number % 2 == 1,
            _ => true,
        };
        After(Settings.LoadSeconds, () =>
        {
            try
            {
                if (string.IsNullOrWhiteSpace(adUnitId)) onComplete(null, new AdError(InvalidRequestCode, "Invalid request: no ad unit."));
                else if (fills) onComplete(new LocalRewardedAd(this, number, adUnitId), null);
                else onComplete(null, new AdError(NoFillCode, $"No fill (services.json ads.fill is \"{Settings.Fill}\")."));
            }
            finally
            {
                Interlocked.Decrement(ref _loadsInFlight);
            }
        });
    }

    public void OpenAdInspector(Action<AdError?> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        Raise(() => onClosed(new AdError(InternalErrorCode, "The ad inspector is not available on this desktop.")));
    }

    /// <summary>Stops the network: callbacks still waiting are never raised.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stop.Cancel();
        }
        _stop.Dispose();
    }

    /// <summary>Raises a callback on the network's thread, after everything raised before it has returned.</summary>
    internal void Raise(Action callback)
    {
        lock (_gate)
        {
            if (_disposed) return;
            // A continuation on the default scheduler never runs inline on the caller's thread.
            _events = _events.ContinueWith(_ => Run(callback), CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        }
    }

    private void After(double seconds, Action callback)
    {
        CancellationToken token;
        lock (_gate)
        {
            if (_disposed) return;
            token = _stop.Token;
        }
        _ = RaiseLater(TimeSpan.FromSeconds(seconds), callback, token);
    }

    private async Task RaiseLater(TimeSpan delay, Action callback, CancellationToken token)
    {
        try
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay, _time, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        Raise(callback);
    }

    private static void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"A rewarded-video callback failed: {e}");
        }
    }
}
