using TwinFrames.Services.Review;

namespace TwinFrames.Services;

/// <summary>The "review" section of the services settings: how the store answers a review flow's request and launch.</summary>
public sealed record ReviewSettings
{
    /// <summary>The error code every request ends with.</summary>
    public ReviewErrorCode Request { get; init; } = ReviewErrorCode.NoError;

    /// <summary>The error code every launch ends with (an error shows no dialog).</summary>
    public ReviewErrorCode Launch { get; init; } = ReviewErrorCode.NoError;

    /// <summary>Whether the store shows its rating dialog for a launch; either way a launch without error is a completed flow.</summary>
    public bool ShowsDialog { get; init; } = true;

    /// <summary>Seconds of real time a request takes.</summary>
    public double DelaySeconds { get; init; } = 0.5;

    internal static ReviewSettings Read(SettingsSection section)
    {
        var defaults = new ReviewSettings();
        return new ReviewSettings
        {
            Request = section.GetEnum("request", defaults.Request),
            Launch = section.GetEnum("launch", defaults.Launch),
            ShowsDialog = section.GetBoolean("showsDialog", defaults.ShowsDialog),
            DelaySeconds = section.GetNumber("delaySeconds", defaults.DelaySeconds, 0, 600),
        };
    }
}
