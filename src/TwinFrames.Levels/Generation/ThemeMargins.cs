using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation;

/// <summary>Markers need room inside the picture, so a theme offers only changes that stay clear of its edges.</summary>
public static class ThemeMargins
{
    public const float Margin = 40;

    /// <summary>True when everything the candidate touches, before and after, lies at least <see cref="Margin"/> from every edge.</summary>
    public static bool Allows(VectorScene scene, DifferenceCandidate candidate)
    {
        var area = Area(scene, candidate);
        return !area.IsEmpty && area.Left >= Margin && area.Top >= Margin && area.Right <= DesignSpace.Width - Margin && area.Bottom <= DesignSpace.Height - Margin;
    }

    /// <summary>The design-space bounds of everything the candidate touches, before and after its edits.</summary>
    public static DesignRect Area(VectorScene scene, DifferenceCandidate candidate)
    {
        var after = SceneEditor.Apply(scene, candidate.Edits);
        var area = DesignRect.Empty;
        foreach (var edit in candidate.Edits)
        {
            // A replacement may carry an id of its own (a lamp lit under a new name), and only that id finds it afterwards.
            string id = edit switch
            {
                AddEdit e => e.Node.Id!,
                RecolorEdit e => e.Target,
                RemoveEdit e => e.Target,
                MoveEdit e => e.Target,
                ScaleEdit e => e.Target,
                FlipEdit e => e.Target,
                RotateEdit e => e.Target,
                ReplaceEdit e => e.Target,
                _ => throw new InvalidOperationException("unknown edit"),
            };
            string afterId = edit is ReplaceEdit { Node.Id: { } replacement } ? replacement : id;
            if (SceneGeometry.WorldBounds(scene, id) is { } before)
                area = area.Union(before);
            if (SceneGeometry.WorldBounds(after, afterId) is { } changed)
                area = area.Union(changed);
        }
        return area;
    }
}
