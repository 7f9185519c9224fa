using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation;

/// <summary>Markers need room inside the picture, so a theme offers only changes that stay clear of its edges.</summary>
public static class ThemeMargins
{
    public const float Margin = 40;

    /// <summary>True when everything the candidate touches, before and after, lies at least <see cref="Margin"/> from every edge.</summary>
    public static bool Allows(VectorScene scene, DifferenceCandidate candidate)
    {
        var after = SceneEditor.Apply(scene, candidate.Edits);
        var area = DesignRect.Empty;
        foreach (var edit in candidate.Edits)
        {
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
            if (SceneGeometry.WorldBounds(scene, id) is { } before)
                area = area.Union(before);
            if (SceneGeometry.WorldBounds(after, id) is { } changed)
                area = area.Union(changed);
        }
        return !area.IsEmpty && area.Left >= Margin && area.Top >= Margin && area.Right <= DesignSpace.Width - Margin && area.Bottom <= DesignSpace.Height - Margin;
    }
}
