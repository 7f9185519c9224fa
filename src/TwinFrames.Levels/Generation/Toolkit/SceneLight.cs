using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation.Toolkit;

/// <summary>
/// The light of the hour laid over a finished scene: every colour passes through the tint except those of the things
/// that give their own light (the sky, a lamp, a lit window), named by id; a difference is lit as the scene is, so a
/// recoloured or added thing looks as if it had always stood in that light.
/// </summary>
public sealed class SceneLight(Func<SceneColor, SceneColor> tint)
{
    private readonly HashSet<string> _unlit = new(StringComparer.Ordinal);

    /// <summary>Keeps the thing <paramref name="id"/> (and all it holds) out of the tint; returns the id.</summary>
    public string Unlit(string id)
    {
        _unlit.Add(id);
        return id;
    }

    public ThemeScene Apply(VectorScene scene, IEnumerable<DifferenceCandidate> candidates) =>
        new(scene with { Background = tint(scene.Background), Nodes = scene.Nodes.Select(Node).ToArray() },
            candidates.Select(c => c with { Edits = c.Edits.Select(Edit).ToArray() }).ToArray());

    private SceneNode Node(SceneNode node) => node switch
    {
        _ when node.Id is not null && _unlit.Contains(node.Id) => node,
        GroupNode g => g with { Children = g.Children.Select(Node).ToArray() },
        ShapeNode s => s with { Fill = s.Fill?.MapColors(tint), Stroke = s.Stroke is { } c ? tint(c) : null },
        _ => node,
    };

    private SceneEdit Edit(SceneEdit edit) => edit switch
    {
        RecolorEdit e when _unlit.Contains(e.Target) => edit,
        RecolorEdit e => e with { Fill = e.Fill?.MapColors(tint), Stroke = e.Stroke is { } c ? tint(c) : null },
        AddEdit e => e with { Node = Node(e.Node) },
        ReplaceEdit e => e with { Node = Node(e.Node) },
        _ => edit,
    };
}
