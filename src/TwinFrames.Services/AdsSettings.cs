namespace TwinFrames.Services;

/// <summary>
/// The "ads" section of the services settings: how the local rewarded-video network behaves, so that a
/// slow start, a slow or failing load, a failing show and a long or short video can all be played.
/// </summary>
public sealed record AdsSettings
{
    public const string FillAlways = "always";
    public const string FillNever = "never";
    public const string FillAlternate = "alternate";

    public static IReadOnlyList<string> FillChoices { get; } = [FillAlways, FillNever, FillAlternate];

    /// <summary>Seconds of real time before the network reports itself initialised.</summary>
    public double InitSeconds { get; init; } = 0.5;

    /// <summary>Seconds of real time a load takes, with an ad or an error.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>Whether loads bring an ad: "always", "never", or "alternate" (the second, fourth, ... load fails).</summary>
    public string Fill { get; init; } = FillAlways;

    /// <summary>How long a video runs before it pays its reward and can be closed.</summary>
    public double VideoSeconds { get; init; } = 5;

    /// <summary>Every show fails at once, without a video.</summary>
    public bool ShowFails { get; init; }

    internal static AdsSettings Read(SettingsSection section)
    {
        var defaults = new AdsSettings();
        return new AdsSettings
        {
            InitSeconds = section.GetNumber("initSeconds", defaults.InitSeconds, 0, 600),
            LoadSeconds = section.GetNumber("loadSeconds", defaults.LoadSeconds, 0, 600),
            Fill = section.GetChoice("fill", defaults.Fill, FillChoices),
            VideoSeconds = section.GetNumber("videoSeconds", defaults.VideoSeconds, 0, 600),
            ShowFails = section.GetBoolean("showFails", defaults.ShowFails),
        };
    }
}
