using System.Text.Json;
using TwinFrames.Engine.Platform;
using TwinFrames.IO;

namespace TwinFrames.Services.RemoteConfig;

/// <summary>
/// Remote configuration on this desktop. The "server" is the "remoteConfig" section of the services
/// settings: a fetch ends as its "fetch" field says and brings its "values". Activated values are kept in
/// "remote-config.json" in the data directory, so they stay in force in later runs whose fetch fails.
/// Safe to call from any thread; every operation completes on a service thread.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    /// <summary>A handful of activated values; a larger file is not ours and is refused unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public const string FileName = "remote-config.json";

    private readonly RemoteConfigSettings _settings;
    private readonly string _path;
    private readonly Lock _gate = new();
    private Dictionary<string, RemoteValue> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, RemoteValue>? _active;
    private Dictionary<string, RemoteValue>? _fetched;
    private RemoteConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.None, DateTime.MinValue);

    public LocalRemoteConfigService(string dataDirectory, RemoteConfigSettings settings)
    {
        _settings = settings;
        _path = Path.Combine(dataDirectory, FileName);
    }

    // Read when first needed, so that making the service costs the start-up nothing.
    private Dictionary<string, RemoteValue> Active => _active ??= ReadActive(_path);

    public RemoteConfigInfo Info
    {
        get
        {
            lock (_gate) return _info;
        }
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        var values = defaults.ToDictionary(p => p.Key, p => RemoteValue.Of(p.Value), StringComparer.Ordinal);
        // In force from the hand-over; only the confirmation takes its time.
        lock (_gate) _defaults = values;
        return ServiceThread.After(_settings.DelaySeconds, static () => { });
    }

    public Task FetchAsync()
    {
        var outcome = _settings.Fetch;
        var fetch = ServiceThread.After(_settings.DelaySeconds, () =>
        {
            lock (_gate)
            {
                _info = outcome switch
                {
                    RemoteConfigSettings.FetchSuccess => new(LastFetchStatus.Success, FetchFailureReason.None, _info.ThrottledEndTime),
                    RemoteConfigSettings.FetchThrottled => new(LastFetchStatus.Failure, FetchFailureReason.Throttled, DateTime.Now.AddSeconds(_settings.ThrottleSeconds)),
                    RemoteConfigSettings.FetchInvalid => new(LastFetchStatus.Failure, FetchFailureReason.Invalid, _info.ThrottledEndTime),
                    RemoteConfigSettings.FetchPending => new(LastFetchStatus.Pending, FetchFailureReason.None, _info.ThrottledEndTime),
                    _ => new(LastFetchStatus.Failure, FetchFailureReason.Error, _info.ThrottledEndTime),
                };
                if (outcome == RemoteConfigSettings.FetchSuccess) _fetched = new Dictionary<string, RemoteValue>(_settings.Values, StringComparer.Ordinal);
            }
            if (outcome == RemoteConfigSettings.FetchCancelled) throw new OperationCanceledException("The fetch was cancelled (services.json remoteConfig.fetch is \"cancelled\").");
            if (outcome == RemoteConfigSettings.FetchFailed) throw new IOException("The fetch failed (services.json remoteConfig.fetch is \"failed\").");
        });
        return fetch;
    }

    public Task<bool> ActivateAsync() => ServiceThread.After(_settings.DelaySeconds, () =>
    {
        Dictionary<string, RemoteValue> active;
        lock (_gate)
        {
            if (_fetched is null) return false;
            _active = _fetched;
            _fetched = null;
            active = _active;
        }
        Save(active);
        return _settings.ActivateReports;
    });

    public RemoteValue GetValue(string key)
    {
        lock (_gate)
        {
            if (Active.TryGetValue(key, out var value)) return value;
            return _defaults.TryGetValue(key, out var fallback) ? fallback : new RemoteValue("");
        }
    }

    private void Save(Dictionary<string, RemoteValue> active)
    {
        try
        {
            var json = JsonSerializer.SerializeToUtf8Bytes(active.ToDictionary(p => p.Key, p => p.Value.Text), new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.Write(_path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep the activated remote values in {_path}: {e.Message}");
        }
    }

    private static Dictionary<string, RemoteValue> ReadActive(string path)
    {
        var active = new Dictionary<string, RemoteValue>(StringComparer.Ordinal);
        if (!File.Exists(path)) return active;
        try
        {
            using var document = GameFile.ParseJson(GameFile.ReadAllBytes(path, MaxFileBytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String) active[property.Name] = new RemoteValue(property.Value.GetString()!);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"The activated remote values in {path} cannot be read ({e.Message}); the defaults apply until a fetch succeeds");
            active.Clear();
        }
        return active;
    }
}
