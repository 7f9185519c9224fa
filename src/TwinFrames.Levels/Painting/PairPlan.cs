using System.Numerics;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Painting;

/// <summary>
/// How the draw steps of a level's two scenes line up: runs of steps both scenes paint alike, and whole nodes only one of
/// them paints (what the edits removed, added or changed) with where those can reach. A band of the two pictures is the same
/// until the first such node that reaches into it, so the steps before that point are painted once for both.
/// </summary>
internal sealed class PairPlan
{
    /// <summary>Anti-aliasing and rounding reach a little past a shape's exact outline; this keeps the estimate safe.</summary>
    private const float MarginPixels = 2;

    private readonly List<Entry> _entries = [];

    private PairPlan()
    {
    }

    /// <summary>The plan for <paramref name="first"/> and <paramref name="second"/>, or null when they share nothing (another background).</summary>
    public static PairPlan? Of(VectorScene first, VectorScene second)
    {
        if (first.Background != second.Background)
            return null;
        var plan = new PairPlan();
        plan.Align(first.Nodes, second.Nodes, Matrix3x2.Identity);
        return plan;
    }

    /// <summary>
    /// Where the two pictures part in the band of pixel rows top to bottom (of a picture <paramref name="height"/> pixels high):
    /// the number of steps of each scene painted alike before then, or null when the whole band is alike.
    /// </summary>
    public (int First, int Second)? PartingIn(int top, int bottom, int height)
    {
        float perPixel = DesignSpace.Height / height;
        float from = (top - MarginPixels) * perPixel, to = (bottom + MarginPixels) * perPixel;
        int first = 0, second = 0;
        foreach (var e in _entries)
        {
            if (e.Side != Side.Both && e.Reach.Bottom >= from && e.Reach.Top <= to)
                return (first, second);
            if (e.Side != Side.Second)
                first += e.Steps;
            if (e.Side != Side.First)
                second += e.Steps;
        }
        return null;
    }

    private void Align(IReadOnlyList<SceneNode> a, IReadOnlyList<SceneNode> b, Matrix3x2 toWorld)
    {
        int i = 0, j = 0;
        while (i < a.Count || j < b.Count)
        {
            if (i < a.Count && a[i].Opacity <= 0)
            {
                i++;
            }
            else if (j < b.Count && b[j].Opacity <= 0)
            {
                j++;
            }
            else if (i < a.Count && j < b.Count && Opened(a[i], b[j]))
            {
                Add(Side.Both, 1, default);
                Align(((GroupNode)a[i]).Children, ((GroupNode)b[j]).Children, a[i].Transform * toWorld);
                Add(Side.Both, 1, default);
                i++;
                j++;
            }
            else if (i < a.Count && j < b.Count && Alike(a[i], b[j]))
            {
                Add(Side.Both, Steps(a[i]), default);
                i++;
                j++;
            }
            else if (j < b.Count && (i == a.Count || (j + 1 < b.Count && Matches(a[i], b[j + 1]))))
            {
                // A node the second scene adds.
                Only(Side.Second, b[j++], toWorld);
            }
            else if (i < a.Count && (j == b.Count || (i + 1 < a.Count && Matches(a[i + 1], b[j]))))
            {
                // A node the second scene does without.
                Only(Side.First, a[i++], toWorld);
            }
            else
            {
                // A changed node: the first scene's version, then the second's.
                Only(Side.First, a[i++], toWorld);
                Only(Side.Second, b[j++], toWorld);
            }
        }
    }

    private void Only(Side side, SceneNode node, Matrix3x2 parentToWorld) => Add(side, Steps(node), Reach(node, parentToWorld));

    private void Add(Side side, int steps, DesignRect reach)
    {
        if (steps > 0)
            _entries.Add(new Entry(side, steps, reach));
    }

    /// <summary>The same node in both scenes, so the same steps.</summary>
    private static bool Alike(SceneNode a, SceneNode b) => ReferenceEquals(a, b) || (a is ShapeNode && a.Equals(b));

    /// <summary>Groups that open the canvas alike (the second is the first rebuilt around an edit), whose children are lined up in turn.</summary>
    /// <remarks>A group with a layer is never opened up: its children's pixels only reach the band when the layer closes.</remarks>
    private static bool Opened(SceneNode a, SceneNode b) =>
        a is GroupNode && b is GroupNode && !ReferenceEquals(a, b)
        && a.Id == b.Id && a.Transform == b.Transform && a.Opacity == 1 && b.Opacity == 1;

    private static bool Matches(SceneNode a, SceneNode b) => Alike(a, b) || Opened(a, b);

    /// <summary>The number of steps <see cref="DrawSteps"/> gives the node.</summary>
    private static int Steps(SceneNode node) => node.Opacity <= 0 ? 0 : node switch
    {
        GroupNode g => 2 + g.Children.Sum(Steps),
        _ => 3,
    };

    private static readonly DesignRect Everywhere = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

    /// <summary>Where in design space the node can paint, as a rectangle: empty when it paints nothing, everywhere when that cannot be told.</summary>
    private static DesignRect Reach(SceneNode node, Matrix3x2 parentToWorld)
    {
        if (node.Opacity <= 0)
            return DesignRect.Empty;
        var toWorld = node.Transform * parentToWorld;
        if (node is GroupNode group)
            return group.Children.Aggregate(DesignRect.Empty, (r, child) => r.Union(Reach(child, toWorld)));
        DesignRect? own = node switch
        {
            RectNode n => Span(n.X, n.Y, n.X + n.Width, n.Y + n.Height),
            EllipseNode n => Span(n.CenterX - n.RadiusX, n.CenterY - n.RadiusY, n.CenterX + n.RadiusX, n.CenterY + n.RadiusY),
            PolygonNode n => n.Points.Count >= 2 ? DesignRect.FromPoints(n.Points) : DesignRect.Empty,
            PathNode n => PathCache.Get(n.Data) is { } path ? Span(path.Bounds.Left, path.Bounds.Top, path.Bounds.Right, path.Bounds.Bottom) : DesignRect.Empty,
            _ => null,
        };
        if (own is not { } r)
            return Everywhere;
        if (r == DesignRect.Empty)
            return r;
        if (node is ShapeNode { Stroke: not null, StrokeWidth: > 0 } shape)
            r = r.Inflate(shape.StrokeWidth / 2 + 1);
        r = r.Transform(toWorld);
        return float.IsFinite(r.Left) && float.IsFinite(r.Top) && float.IsFinite(r.Right) && float.IsFinite(r.Bottom) ? r : Everywhere;
    }

    private static DesignRect Span(float x0, float y0, float x1, float y1) =>
        new(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));

    private enum Side
    {
        Both,
        First,
        Second,
    }

    private readonly record struct Entry(Side Side, int Steps, DesignRect Reach);
}
