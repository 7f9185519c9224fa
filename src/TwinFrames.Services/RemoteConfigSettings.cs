using TwinFrames.Services.RemoteConfig;


namespace TwinFrames.Services;

/// <summary>The "remoteConfig" section of the services settings: what the server publishes and how a fetch ends.</summary>
public sealed record RemoteConfigSettings
{
    public const string FetchSuccess = "success";
    public const string FetchThrottled = "throttled";
    public const string FetchError = "error";
    public const string FetchInvalid = "invalid";
    public const string FetchPending = "pending";
    public const string FetchCancelled = "cancelled";
    public const string FetchFailed = "failed";

    public static IReadOnlyList<string> FetchChoices { get; } =
        [FetchSuccess, FetchThrottled, FetchError, FetchInvalid, FetchPending, FetchCancelled, FetchFailed];

    /// <summary>How every fetch ends: one of <see cref="FetchChoices"/> ("failed" is the operation itself failing).</summary>
    public string Fetch { get; init; } = FetchSuccess;

    /// <summary>The values published on the server, as texts.</summary>
    public IReadOnlyDictionary<string, RemoteValue> Values { get; init; } = new Dictionary<string, RemoteValue>(StringComparer.Ordinal)
    {
        ["partidas_rate"] = new("10"),
        ["show_consent"] = new("true"),
    };

    /// <summary>What activation reports (whether anything changed).</summary>
    public bool ActivateReports { get; init; } = true;

    /// <summary>Seconds of real time each operation takes.</summary>
    public double DelaySeconds { get; init; }

    /// <summary>How long a throttled fetch says fetches stay refused.</summary>
    public double ThrottleSeconds { get; init; } = 3600;

    internal static RemoteConfigSettings Read(SettingsSection section)
    {
        var defaults = new RemoteConfigSettings();
        var values = section.GetScalars("values");
        return new RemoteConfigSettings
        {
            Fetch = section.GetChoice("fetch", defaults.Fetch, FetchChoices),
            Values = values is null
                ? defaults.Values
                : values.ToDictionary(p => p.Key, p => RemoteValue.Of(p.Value), StringComparer.Ordinal),
            ActivateReports = section.GetBoolean("activateReports", defaults.ActivateReports),
            DelaySeconds = section.GetNumber("delaySeconds", defaults.DelaySeconds, 0, 600),
            ThrottleSeconds = section.GetNumber("throttleSeconds", defaults.ThrottleSeconds, 0, 10 * 365 * 86400.0),
        };
    }

    // Records compare their dictionaries by reference; settings read from equal files should be equal.
    public bool Equals(RemoteConfigSettings? other) =>
        other is not null && Fetch == other.Fetch && ActivateReports == other.ActivateReports && DelaySeconds.Equals(other.DelaySeconds)
        && ThrottleSeconds.Equals(other.ThrottleSeconds) && Values.Count == other.Values.Count
        && Values.All(p => other.Values.TryGetValue(p.Key, out var v) && v == p.Value);

    public override int GetHashCode() => HashCode.Combine(Fetch, ActivateReports, DelaySeconds, ThrottleSeconds, Values.Count);
}
