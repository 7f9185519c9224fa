namespace TwinFrames.Levels.Scenes;

/// <summary>A node with an outline: filled with <see cref="Fill"/>, then stroked with <see cref="Stroke"/> (round joins and caps).</summary>
public abstract record ShapeNode : SceneNode
{
    public ScenePaint? Fill { get; init; }

    public SceneColor? Stroke { get; init; }

    /// <summary>Design units; the stroke is centred on the outline.</summary>
    public float StrokeWidth { get; init; } = 3f;
}
