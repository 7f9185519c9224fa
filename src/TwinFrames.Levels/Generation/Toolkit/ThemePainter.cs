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
    protected ThemeScene WithinMargins(VectorScene scene) => WithinMargins(new ThemeScene(scene, _candidates));

    /// <summary>As <see cref="WithinMargins(VectorScene)"/>, for a scene already finished (lit by the hour, say).</summary>
    protected static ThemeScene WithinMargins(ThemeScene built) =>
        built with { Candidates = built.Candidates.Where(c => ThemeMargins.Allows(built.Scene, c)).ToArray() };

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

    /// <summary>
    /// A free place for an object standing at (x, y) with this half width and height at scale 1, drawn at the scale
    /// <paramref name="scaleAt"/> gives for its foot, its whole box inside the picture's margins and clear of
    /// <paramref name="taken"/> (and of whatever <paramref name="clear"/> refuses); its box is then taken.
    /// </summary>
    protected (float X, float Y)? DepthSpot(List<DesignRect> taken, Func<float, float>? scaleAt, float minX, float maxX, float minY, float maxY, float halfWidth, float height, Func<DesignRect, float, float, bool>? clear = null)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            float x = _r.Range(minX, maxX), y = _r.Range(minY, maxY);
            float s = scaleAt is null ? 1 : scaleAt(y);
            var box = new DesignRect(x - halfWidth * s, y - height * s, x + halfWidth * s, y);
            if (box.Left < ThemeMargins.Margin || box.Right > DesignSpace.Width - ThemeMargins.Margin || box.Top < ThemeMargins.Margin)
                continue;
            if (clear is not null && !clear(box, y, s))
                continue;
            if (taken.All(t => !t.Intersects(box)))
            {
                taken.Add(box.Inflate(6));
                return (x, y);
            }
        }
        return null;
    }

    /// <summary>
    /// A free place for an object standing on a ground that comes towards the viewer, drawn at
    /// <paramref name="scale"/> plus <paramref name="grow"/> times its foot's nearness: its box must be clear of
    /// <paramref name="taken"/>, which then holds the top <paramref name="keep"/> of it (things planned later may stand
    /// in front of the rest), and the strip its foot stands on goes into <paramref name="feet"/> for things in front to keep clear of.
    /// </summary>
    protected (float X, float Y, float Scale)? GroundSpot(List<DesignRect> taken, List<DesignRect> feet, GroundPlane ground, float minX, float maxX, float minY, float maxY, float halfWidth, float height, float scale, float grow, float keep = 1)
    {
        for (int attempt = 0; attempt < 60; attempt++)
        {
            float y = _r.Range(minY, maxY), x = _r.Range(minX, maxX);
            float s = scale + grow * ground.Nearness(y);
            var box = new DesignRect(x - halfWidth * s, y - height * s, x + halfWidth * s, y);
            if (taken.All(t => !t.Intersects(box)))
            {
                taken.Add((keep == 1 ? box : new DesignRect(box.Left, box.Top, box.Right, box.Top + box.Height * keep)).Inflate(8));
                feet.Add(new DesignRect(box.Left, y - Math.Max(40, height * s * 0.4f), box.Right, y + 6));
                return (x, y, s);
            }
        }
        return null;
    }

    /// <summary>
    /// How far to move something standing in <paramref name="box"/> sideways so that it lands in a free place inside
    /// the picture, at least <paramref name="distance"/> away; the new place is taken. Null when there is none.
    /// </summary>
    protected Vector2? FreeShift(List<DesignRect> taken, DesignRect box, float distance, float dy = 0)
    {
        float first = _r.Chance(0.5) ? 1 : -1;
        foreach (float dir in new[] { first, -first })
        {
            for (float d = distance; d <= distance * 2; d += distance * 0.25f)
            {
                var moved = new DesignRect(box.Left + dir * d, box.Top + dy, box.Right + dir * d, box.Bottom + dy);
                if (moved.Left < ThemeMargins.Margin || moved.Right > DesignSpace.Width - ThemeMargins.Margin || taken.Any(t => t.Intersects(moved) && !t.Intersects(box)))
                    continue;
                taken.Add(moved.Inflate(10));
                return new Vector2(dir * d, dy);
            }
        }
        return null;
    }

    /// <summary>Whether the object whose box is taken[own] has free room <paramref name="dx"/> along; the room is then kept for it (in <paramref name="alsoKeep"/> too).</summary>
    protected static bool RoomToMove(List<DesignRect> taken, int own, float dx, List<DesignRect>? alsoKeep = null)
    {
        var box = taken[own];
        var moved = new DesignRect(box.Left + dx, box.Top, box.Right + dx, box.Bottom);
        if (moved.Left < 50 || moved.Right > DesignSpace.Width - 50)
            return false;
        for (int i = 0; i < taken.Count; i++)
        {
            if (i != own && taken[i].Intersects(moved))
                return false;
        }
        taken.Add(moved);
        alsoKeep?.Add(moved);
        return true;
    }

    /// <summary>Offers every one of <paramref name="candidates"/> (a person's changes from the figure kit, additions slotted in by depth).</summary>
    protected void Offer(IEnumerable<DifferenceCandidate> candidates)
    {
        foreach (var c in candidates)
        {
            if (!_quiet)
                _candidates.Add(c);
        }
    }

    /// <summary>Offers the thing <paramref name="id"/> at x gone or, as often, moved sideways by <paramref name="shift"/> towards the middle of the picture.</summary>
    protected void OfferGoneOrMoved(string id, float x, float shift, string gone, string moved)
    {
        if (_r.Chance(0.5))
            Offer(DifferenceKind.Remove, gone, new RemoveEdit(id));
        else
            Offer(DifferenceKind.Move, moved, new MoveEdit(id, new Vector2(x > DesignSpace.Width / 2 ? -shift : shift, 0)));
    }

    /// <summary>
    /// Plans a starfish lying on the ground at (x, y) on <paramref name="row"/>, offered gone or in another colour that
    /// <paramref name="contrasting"/> picks among a few standing out on sand.
    /// </summary>
    protected void PlanStarfish(DepthRow row, float x, float y, SceneColor color, Func<SceneColor, IReadOnlyList<SceneColor>, SceneColor> contrasting)
    {
        string id = _scene.NewId("starfish");
        float turn = _r.Range(-0.4f, 0.4f);
        row.Add(y, l => Scenery.Starfish(l, id, x, y - 70, color, turn));
        var other = contrasting(color, [Paints.C("#8e44ad"), Paints.C("#fdfefe"), Paints.C("#1f618d"), Paints.C("#f4d03f")]);
        if (_r.Chance(0.5))
            Offer(DifferenceKind.Recolor, "a starfish is another colour", Paints.Recolor(id + "-body", other));
        else
            Offer(DifferenceKind.Remove, "a starfish is gone", new RemoveEdit(id));
    }
}
