using System.Numerics;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Painting;

/// <summary>
/// A scene as the flat list of canvas steps that paint it: opening a node (its transform and, below full opacity, its layer),
/// drawing a shape, closing the node again.
/// </summary>
internal sealed class DrawSteps
{
    private readonly List<Step> _steps = [];

    private DrawSteps()
    {
    }

    public int Count => _steps.Count;

    public Step this[int index] => _steps[index];

    /// <param name="reaches">Whether each shape's step also tells where in design space it can paint (see <see cref="PaintReach"/>).</param>
    public static DrawSteps Of(VectorScene scene, bool reaches = false)
    {
        var steps = new DrawSteps();
        foreach (var node in scene.Nodes)
            steps.Add(node, reaches ? Matrix3x2.Identity : null);
        return steps;
    }

    private void Add(SceneNode node, Matrix3x2? parentToWorld)
    {
        if (node.Opacity <= 0)
            return;
        _steps.Add(new Step(StepKind.Open, node, default));
        if (node is GroupNode group)
        {
            var toWorld = node.Transform * parentToWorld;
            foreach (var child in group.Children)
                Add(child, toWorld);
        }
        else if (node is ShapeNode)
        {
            _steps.Add(new Step(StepKind.Shape, node, parentToWorld is { } m ? PaintReach.Of(node, m) : PaintReach.Everywhere));
        }
        _steps.Add(new Step(StepKind.Close, node, default));
    }

    public enum StepKind
    {
        Open,
        Shape,
        Close,
    }

    /// <summary>One step; <paramref name="Reach"/> is where a shape can paint, in design space (everywhere when not asked for).</summary>
    public readonly record struct Step(StepKind Kind, SceneNode Node, DesignRect Reach);
}
