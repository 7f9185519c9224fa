using System.Numerics;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Painting;

/// <summary>
/// How the draw steps of a level's two scenes line up: runs of steps both scenes paint alike, and whole nodes only one of
/// them paints (what the edits removed, added or changed) with where those can reach. The two pictures differ only where
/// such nodes reach, and there only from the point where the first of them is painted.
/// </summary>
internal sealed class PairPlan
{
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

    /// <summary>The runs and nodes in painting order.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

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

    private void Only(Side side, SceneNode node, Matrix3x2 parentToWorld) => Add(side, Steps(node), PaintReach.Of(node, parentToWorld));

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

    public enum Side
    {
        Both,
        First,
        Second,
    }

    /// <summary><paramref name="Steps"/> steps of one scene or of both; for a node of one scene only, where it can paint (design space).</summary>
    public readonly record struct Entry(Side Side, int Steps, DesignRect Reach);
}
