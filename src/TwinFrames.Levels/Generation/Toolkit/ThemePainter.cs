using System.Numerics;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation.Toolkit;

/// <summary>
/// What every theme's painter shares: the random source, the scene being built and the differences offered for it.
/// A theme derives its painter from this and writes only its scene and its objects.
/// </summary>
public abstract class ThemePainter(ThemeRandom random)
{
    protected readonly ThemeRandom _r = random;
    protected readonly List<DifferenceCandidate> _candidates = [];
    protected SceneBuilder _scene = null!;

    /// <summary>While set, nothing drawn is offered as a difference (a second copy of an object, drawn for an edit).</summary>
    protected bool _quiet;

    protected void Offer(DifferenceKind kind, string description, params SceneEdit[] edits)
    {
        if (!_quiet)
            _candidates.Add(new DifferenceCandidate(kind, description, edits));
    }

    /// <summary>The finished scene with the differences whose changes stay clear of the picture's edges.</summary>
    protected ThemeScene WithinMargins(VectorScene scene) =>
        new(scene, _candidates.Where(c => ThemeMargins.Allows(scene, c)).ToArray());

    /// <summary>
    /// Draws an object in a scratch scene, for an edit that adds it, and keeps its ids out of this scene; what the
    /// object would offer as differences of its own is not offered, since it is not in the first picture.
    /// </summary>
    protected SceneNode Detached(Action<GroupBuilder> draw)
    {
        var builder = new SceneBuilder(default);
        bool quiet = _quiet;
        _quiet = true;
        draw(builder.Layer("scratch"));
        _quiet = quiet;
        var node = ((GroupNode)builder.Build().Nodes[0]).Children[0];
        foreach (var n in SceneGeometry.AllNodes(new VectorScene(default, [node])))
        {
            if (n.Id is not null)
                _scene.Reserve(n.Id);
        }
        return node;
    }

    /// <summary>As <see cref="Detached(Action{GroupBuilder})"/>, the object's group named <paramref name="id"/>.</summary>
    protected GroupNode Detached(string id, Action<GroupBuilder> draw) => (GroupNode)Detached(draw) with { Id = id };

    /// <summary>A group <paramref name="id"/> placed by <paramref name="transform"/>, drawn apart from the scene for an edit that adds or replaces it.</summary>
    protected SceneNode Detached(string id, Matrix3x2 transform, Action<GroupBuilder> draw, bool reserve = true)
    {
        if (reserve)
            _scene.Reserve(id);
        var builder = new SceneBuilder(default);
        var group = builder.Layer("detached").Group(id);
        group.Transform = transform;
        draw(group);
        return ((GroupNode)builder.Build().Nodes[0]).Children[0];
    }

    /// <summary>
    /// A free place for an object standing at (x, y) with this half width and height, tried <paramref name="attempts"/>
    /// times; its box, grown by <paramref name="keep"/>, is then taken.
    /// </summary>
    protected Vector2? FreeSpot(List<DesignRect> taken, float minX, float maxX, float minY, float maxY, float halfWidth, float height, int attempts = 40, float keep = 10)
    {
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            float x = _r.Range(minX, maxX), y = _r.Range(minY, maxY);
            var box = new DesignRect(x - halfWidth, y - height, x + halfWidth, y);
            if (taken.All(t => !t.Intersects(box)))
            {
                taken.Add(box.Inflate(keep));
                return new Vector2(x, y);
            }
        }
        return null;
    }
}
