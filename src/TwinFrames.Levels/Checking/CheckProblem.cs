using System.Globalization;

namespace TwinFrames.Levels.Checking;

/// <summary>A fairness fault of one level: the level, the marker (1-based, as players count them) if one is concerned, and what is wrong.</summary>
public sealed record CheckProblem(int Level, string File, int? Marker, string Message)
{
    public override string ToString() => Marker is { } m
        ? string.Create(CultureInfo.InvariantCulture, $"level {Level} ({File}), marker {m}: {Message}")
        : string.Create(CultureInfo.InvariantCulture, $"level {Level} ({File}): {Message}");
}
