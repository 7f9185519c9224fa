using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Catalogue;

/// <summary>How a found or hinted marker's outline is drawn: line width in the picture's local units, and colour.</summary>
public sealed record MarkerLook(float LineWidth, SceneColor Color)
{
    public static MarkerLook Default { get; } = new(0.08f, new SceneColor(0xff, 0x3b, 0x30));
}
