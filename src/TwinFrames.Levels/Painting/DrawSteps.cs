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

    public static DrawSteps Of(VectorScene scene)
    {
        var steps = new DrawSteps();
        foreach (var node in scene.Nodes)
            steps.Add(node);
        return steps;
    }

    /// <summary>The indices of the Open steps still open just before step <paramref name="index"/>, outermost first.</summary>
    public IReadOnlyList<int> OpenAt(int index)
    {
        var open = new List<int>();
        for (int i = 0; i < index; i++)
        {
            if (_steps[i].Kind == StepKind.Open)
                open.Add(i);
            else if (_steps[i].Kind == StepKind.Close)
                open.RemoveAt(open.Count - 1);
        }
        return open;
    }

    private void Add(SceneNode node)
    {
        if (node.Opacity <= 0)
            return;
        _steps.Add(new Step(StepKind.Open, node));
        if (node is GroupNode group)
        {
            foreach (var child in group.Children)
                Add(child);
        }
        else if (node is ShapeNode)
        {
            _steps.Add(new Step(StepKind.Shape, node));
        }
        _steps.Add(new Step(StepKind.Close, node));
    }

    public enum StepKind
    {
        Open,
        Shape,
        Close,
    }

    public readonly record struct Step(StepKind Kind, SceneNode Node);
}
