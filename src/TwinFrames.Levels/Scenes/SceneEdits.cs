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

    /// <summary>
    /// True when the edit takes away a whole object: a layer, or a node standing directly in a layer (a cow, a tree, a
    /// person), rather than a part of one (a window, the snow on a roof, one balloon of a bunch).
    /// </summary>
    public static bool RemovesWholeObject(VectorScene scene, SceneEdit edit) =>
        edit is RemoveEdit remove && scene.Nodes.Any(layer => layer.Id == remove.Target
            || (layer is GroupNode g && g.Children.Any(child => child.Id == remove.Target)));
}
