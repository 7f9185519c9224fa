using TwinFrames.Engine;
using TwinFrames.Engine.Objects;
using TwinFrames.Services.Analytics;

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

    /// <summary>A remote value's integer view. Until remote values are fetched, the built-in defaults.</summary>
    public int GetRemoteInt(string key) => key switch
    {
        RemoteKeys.PartidasRate => RemoteKeys.PartidasRateDefault,
        _ => 0,
    };

    public bool GetRemoteBool(string key) => key switch
    {
        RemoteKeys.ShowConsent => RemoteKeys.ShowConsentDefault,
        _ => false,
    };
}
