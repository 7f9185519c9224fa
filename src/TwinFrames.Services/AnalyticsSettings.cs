using TwinFrames.Services.RemoteConfig;

namespace TwinFrames.Services;

/// <summary>The "analytics" section of the services settings: how the services' common start-up behaves.</summary>
public sealed record AnalyticsSettings
{
    /// <summary>Whether the analytics services start up usable; false plays a run in which they are unavailable.</summary>
    public bool Available { get; init; } = true;

    /// <summary>The reason the dependency check gives when <see cref="Available"/> is false.</summary>
    public DependencyStatus Status { get; init; } = DependencyStatus.UnavailableOther;

    /// <summary>False: the dependency check never answers.</summary>
    public bool Answers { get; init; } = true;

    /// <summary>Seconds of real time before the dependency check answers.</summary>
    public double DelaySeconds { get; init; }

    internal static AnalyticsSettings Read(SettingsSection section)
    {
        var defaults = new AnalyticsSettings();
        var reasons = Enum.GetValues<DependencyStatus>().Where(s => s != DependencyStatus.Available).ToList();
        return new AnalyticsSettings
        {
            Available = section.GetBoolean("available", defaults.Available),
            Status = section.GetEnum("status", defaults.Status, reasons),
            Answers = section.GetBoolean("answers", defaults.Answers),
            DelaySeconds = section.GetNumber("delaySeconds", defaults.DelaySeconds, 0, 600),
        };
    }
}
