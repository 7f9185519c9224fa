namespace TwinFrames.Levels.Scenes;

/// <summary>Inserts <see cref="Node"/> into the group <see cref="Parent"/> (the scene's top level if none): before the sibling <see cref="Before"/>, or on top of the group's other nodes.</summary>
public sealed record AddEdit(SceneNode Node) : SceneEdit
{
    public string? Parent { get; init; }

    public string? Before { get; init; }
}
