namespace TwinFrames.Levels.Catalogue;

/// <summary>A loaded, validated catalogue: what the game's <c>LevelList</c> is made from.</summary>
public sealed class LevelCatalogue(int nivelActual, MarkerLook defaultMarkerLook, IReadOnlyList<LevelEntry> levels, string directory)
{
    /// <summary>Stored with the catalogue; play never reads it.</summary>
    public int NivelActual { get; } = nivelActual;

    public MarkerLook DefaultMarkerLook { get; } = defaultMarkerLook;

    /// <summary>The levels in play order: element i is level i + 1.</summary>
    public IReadOnlyList<LevelEntry> Levels { get; } = levels;

    public string Directory { get; } = directory;
}
