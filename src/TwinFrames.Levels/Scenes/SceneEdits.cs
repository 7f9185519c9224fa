namespace TwinFrames.Levels.Scenes;

/// <summary>What edits concern, for the generator and the checker alike.</summary>
public static class SceneEdits
{
    /// <summary>Ids of the nodes an edit changes, adds or takes the place of.</summary>
    public static IEnumerable<string> Targets(SceneEdit edit) => edit switch
    {
        RecolorEdit e => [e.Target],
        RemoveEdit e => [e.Target],
        MoveEdit e => [e.Target],
        ScaleEdit e => [e.Target],
        FlipEdit e => [e.Target],
        RotateEdit e => [e.Target],
        ReplaceEdit e => e.Node.Id is { } id && id != e.Target ? [e.Target, id] : [e.Target],
        AddEdit e => e.Node.Id is { } id ? [id] : [],
        _ => [],
    };

    /// <summary>True when the edits change nothing but colours.</summary>
    public static bool RecolourOnly(IEnumerable<SceneEdit> edits) => edits.All(e => e is RecolorEdit);
}
