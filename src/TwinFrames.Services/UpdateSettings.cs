namespace TwinFrames.Services;

/// <summary>The "update" section of the services settings: what the store publishes and how its update flow ends.</summary>
public sealed record UpdateSettings
{
    public const string FlowCompletes = "completes";
    public const string FlowFails = "fails";
    public const string FlowLeft = "left";

    public static IReadOnlyList<string> FlowChoices { get; } = [FlowCompletes, FlowFails, FlowLeft];

    /// <summary>Whether the store has a version newer than the one installed.</summary>
    public bool Available { get; init; }

    /// <summary>The version code of the published version.</summary>
    public int VersionCode { get; init; } = 2;

    /// <summary>The store's information request fails.</summary>
    public bool CheckFails { get; init; }

    /// <summary>How the update flow ends: "completes", "fails" or "left" (the player leaves it).</summary>
    public string Flow { get; init; } = FlowCompletes;

    /// <summary>Seconds of real time the update flow runs.</summary>
    public double FlowSeconds { get; init; } = 3;

    /// <summary>Seconds of real time the information request takes.</summary>
    public double DelaySeconds { get; init; }

    internal static UpdateSettings Read(SettingsSection section)
    {
        var defaults = new UpdateSettings();
        return new UpdateSettings
        {
            Available = section.GetBoolean("available", defaults.Available),
            VersionCode = (int)section.GetNumber("versionCode", defaults.VersionCode, 0, int.MaxValue),
            CheckFails = section.GetBoolean("checkFails", defaults.CheckFails),
            Flow = section.GetChoice("flow", defaults.Flow, FlowChoices),
            FlowSeconds = section.GetNumber("flowSeconds", defaults.FlowSeconds, 0, 600),
            DelaySeconds = section.GetNumber("delaySeconds", defaults.DelaySeconds, 0, 600),
        };
    }
}
