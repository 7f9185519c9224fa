namespace TwinFrames.Services.RemoteConfig;

/// <summary>
/// Remote configuration: built-in defaults, values fetched from the server and, once activated, in force.
/// Its operations complete on a service thread; until a fetched set is activated, reads give the values
/// already active (an earlier run's, or the defaults).
/// </summary>
public interface IRemoteConfigService
{
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the published values. The outcome is in <see cref="Info"/> afterwards; the task itself may also fail or be cancelled.</summary>
    Task FetchAsync();

    /// <summary>Makes the fetched values the active ones; true when that changed anything.</summary>
    Task<bool> ActivateAsync();

    RemoteConfigInfo Info { get; }

    /// <summary>The active value of a key: activated, else default, else an empty text.</summary>
    RemoteValue GetValue(string key);
}
