using TwinFrames.Engine;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Services.Analytics;
using TwinFrames.Services.RemoteConfig;

namespace TwinFrames.Game.Extras;

/// <summary>
/// The game's door to analytics, the crash log and remote values. Analytics calls and remote values are
/// used only while <see cref="Estado"/> is <see cref="enmEstadoFirebase.Disponible"/>; anything missed in
/// another state is dropped, never sent later. Crash-log lines are written whatever the state.
/// </summary>
public sealed class FirebaseManager : Component
{
    public const string ObjectName = "FirebaseManager";

    private static readonly WorldLocal<FirebaseManager?> _instance = new();

    public enmEstadoFirebase Estado = enmEstadoFirebase.NoInicializado;

    /// <summary>True once a fetched set of remote values has been activated in this run.</summary>
    public bool RemoteConfigLoaded { get; private set; }

    public static FirebaseManager Instance
    {
        get
        {
            var current = _instance.Value;
            if (current is not null && !current.IsDestroyed) return current;
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            var found = world.FindObjectOfType<FirebaseManager>();
            if (found is not null)
            {
                _instance.Value = found;
                return found;
            }
            return new GameObject(ObjectName).AddComponent<FirebaseManager>();
        }
    }

    private GameServices Services => GameServices.For(World);

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        _instance.Value = this;
    }

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    public void SetUserProp(string prop, string val)
    {
        if (Estado == enmEstadoFirebase.Disponible) Services.Analytics.SetUserProperty(prop, val);
    }

    public void LogEvent(string name)
    {
        if (Estado == enmEstadoFirebase.Disponible) Services.Analytics.LogEvent(name);
    }

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (Estado == enmEstadoFirebase.Disponible) Services.Analytics.LogEvent(name, parameters);
    }

    /// <summary>A breadcrumb attached to later crash reports.</summary>
    public void CrashLog(string line) => Services.CrashLog.LogLine(line);

    public void ReportNonFatal(string message, Exception cause) => Services.CrashLog.ReportNonFatal(message, cause);

    // ---- Start-up and remote values ----

    /// <summary>Starts the services and returns at once; the state and the remote values follow on the main loop.</summary>
    public void InitFirebase()
    {
        var services = Services;
        services.Core.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(World, task =>
        {
            var status = task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                Log.Warning("Could not resolve all Firebase dependencies: " + status);
                Estado = enmEstadoFirebase.NoDisponible;
                return;
            }
            SetRemoteConfigDefaults(services.RemoteConfig);
            // Available as soon as the defaults are handed over, before the service confirms them or any fetch.
            Estado = enmEstadoFirebase.Disponible;
        });
    }

    private void SetRemoteConfigDefaults(IRemoteConfigService remoteConfig)
    {
        var defaults = new Dictionary<string, object>
        {
            [RemoteKeys.PartidasRate] = RemoteKeys.PartidasRateDefault,
            [RemoteKeys.ShowConsent] = RemoteKeys.ShowConsentDefault,
        };
        remoteConfig.SetDefaultsAsync(defaults).ContinueWithOnMainThread(World, _ => FetchRemoteConfig(remoteConfig));
    }

    private void FetchRemoteConfig(IRemoteConfigService remoteConfig) =>
        remoteConfig.FetchAsync().ContinueWithOnMainThread(World, fetch => FetchComplete(remoteConfig, fetch));

    private void FetchComplete(IRemoteConfigService remoteConfig, Task fetch)
    {
        if (fetch.IsCanceled) Log.Warning("Firebase: Fetch canceled.");
        else if (fetch.IsFaulted) Log.Error("Firebase: Fetch encountered an error.");

        var info = remoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                remoteConfig.ActivateAsync().ContinueWithOnMainThread(World, _ =>
                {
                    RemoteConfigLoaded = true;
                    // The player data loads its preferences before the services are up; the values just activated count from now.
                    if (Data.GlobalDataManager.Exists) Data.GlobalDataManager.Instance.RemoteValuesActivated();
                });
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime);
                        break;
                    case FetchFailureReason.Error:
                        Log.Error("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Log.Warning("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>
    /// A remote value's integer view: the active value while the services are available. A key the service
    /// has no value for (not even a default) reads as the built-in default.
    /// </summary>
    public int GetRemoteInt(string key)
    {
        if (Estado == enmEstadoFirebase.Disponible && Services.RemoteConfig.GetValue(key) is { Text.Length: > 0 } value) return (int)value.LongValue;
        return key == RemoteKeys.PartidasRate ? RemoteKeys.PartidasRateDefault : 0;
    }

    public bool GetRemoteBool(string key)
    {
        if (Estado == enmEstadoFirebase.Disponible && Services.RemoteConfig.GetValue(key) is { Text.Length: > 0 } value) return value.BooleanValue;
        return key == RemoteKeys.ShowConsent && RemoteKeys.ShowConsentDefault;
    }
}
