namespace TwinFrames.Levels.Scenes;

/// <summary>New fill and/or stroke colour for a shape, or for every shape inside a group.</summary>
public sealed record RecolorEdit(string Target) : SceneEdit
{
    public ScenePaint? Fill { get; init; }

    public SceneColor? Stroke { get; init; }
}
