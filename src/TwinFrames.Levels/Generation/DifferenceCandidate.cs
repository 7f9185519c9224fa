using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation;

/// <summary>
/// One difference a theme offers: the edits that make it (usually one) and what it is, for people reading
/// the level file. The generator measures its size and finds its marker by itself.
/// </summary>
public sealed record DifferenceCandidate(DifferenceKind Kind, string Description, IReadOnlyList<SceneEdit> Edits)
{
    /// <summary>What the change is, shared by candidates a level should not show twice (two people who put on a bag); the description when unset.</summary>
    public string? Idea { get; init; }

    public DifferenceCandidate(DifferenceKind kind, string description, SceneEdit edit)
        : this(kind, description, [edit])
    {
    }
}
