namespace TwinFrames.Levels.Catalogue;

/// <summary>The content of one level file.</summary>
public sealed record LevelDefinition(LevelPictures Pictures, IReadOnlyList<LevelMarker> Markers)
{
    /// <summary>The theme that generated the level, if any.</summary>
    public string? Theme { get; init; }

    /// <summary>The level's own marker look, overriding the catalogue's.</summary>
    public MarkerLook? MarkerLook { get; init; }

    /// <summary>The folder that image paths are relative to (the level file's folder once loaded); not stored in the file.</summary>
    public string? Directory { get; init; }
}
