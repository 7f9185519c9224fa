using TwinFrames.Levels.Painting;

namespace TwinFrames.Levels.Catalogue;

/// <summary>
/// One level of a loaded catalogue, what the game's <c>LevelItem</c> is made from: its number, its markers
/// (one per difference, in play order of hints) with the outline look, and its two pictures painted on request.
/// </summary>
public sealed class LevelEntry(int levelNumber, string fileName, LevelDefinition definition, MarkerLook markerLook)
{
    /// <summary>1-based; element i of the catalogue is level i + 1.</summary>
    public int LevelNumber { get; } = levelNumber;

    /// <summary>The file name as the catalogue gives it.</summary>
    public string FileName { get; } = fileName;

    public LevelDefinition Definition { get; } = definition;

    public IReadOnlyList<LevelMarker> Markers => Definition.Markers;

    /// <summary>The level's own look, else the catalogue's.</summary>
    public MarkerLook MarkerLook { get; } = markerLook;

    /// <summary>Both pictures at width x height pixels each (the game asks for twice the on-screen size).</summary>
    public PicturePair Paint(int width, int height) => LevelPainter.Paint(Definition, width, height);
}
