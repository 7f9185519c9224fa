using TwinFrames.Services.Consent;

namespace TwinFrames.Services;

/// <summary>The "consent" section of the services settings: what the consent service says and where it fails.</summary>
public sealed record ConsentSettings
{
    /// <summary>The consent status until the player has answered the form once in this data folder (then <see cref="ConsentStatus.Obtained"/>).</summary>
    public ConsentStatus Status { get; init; } = ConsentStatus.Required;

    public bool FormAvailable { get; init; } = true;

    public PrivacyOptionsRequirementStatus PrivacyOptions { get; init; } = PrivacyOptionsRequirementStatus.Required;

    /// <summary>A message: the information update reports this error (as without a network).</summary>
    public string? InfoError { get; init; }

    /// <summary>The information update call itself raises.</summary>
    public bool UpdateThrows { get; init; }

    /// <summary>A message: loading the form reports this error.</summary>
    public string? LoadError { get; init; }

    /// <summary>The form load call itself raises.</summary>
    public bool LoadThrows { get; init; }

    /// <summary>A message: the form reports this error when dismissed.</summary>
    public string? ShowError { get; init; }

    /// <summary>Seconds of real time before each answer.</summary>
    public double DelaySeconds { get; init; }

    internal static ConsentSettings Read(SettingsSection section)
    {
        var defaults = new ConsentSettings();
        return new ConsentSettings
        {
            Status = section.GetEnum("status", defaults.Status),
            FormAvailable = section.GetBoolean("formAvailable", defaults.FormAvailable),
            PrivacyOptions = section.GetEnum("privacyOptions", defaults.PrivacyOptions),
            InfoError = section.GetOptionalText("infoError"),
            UpdateThrows = section.GetBoolean("updateThrows", defaults.UpdateThrows),
            LoadError = section.GetOptionalText("loadError"),
            LoadThrows = section.GetBoolean("loadThrows", defaults.LoadThrows),
            ShowError = section.GetOptionalText("showError"),
            DelaySeconds = section.GetNumber("delaySeconds", defaults.DelaySeconds, 0, 600),
        };
    }
}
