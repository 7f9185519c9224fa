namespace TwinFrames.Services;

/// <summary>The "analytics" section of the services settings.</summary>
public sealed record AnalyticsSettings
{
    /// <summary>Whether the analytics services start up usable; false plays a run in which they are unavailable.</summary>
    public bool Available { get; init; } = true;

    internal static AnalyticsSettings Read(SettingsSection section)
    {
        var defaults = new AnalyticsSettings();
        return new AnalyticsSettings { Available = section.GetBoolean("available", defaults.Available) };
    }
}
