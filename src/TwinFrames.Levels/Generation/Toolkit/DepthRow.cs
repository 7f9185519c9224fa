using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation.Toolkit;

/// <summary>
/// Things standing on the ground, drawn later from the back to the front: the one whose foot is higher up the
/// picture (a smaller depth) is drawn first, so whatever stands nearer covers it. Equal depths keep the order of planning.
/// </summary>
public sealed class DepthRow
{
    private readonly List<(float Depth, int Order, string? Id, Action<GroupBuilder> Draw)> _items = [];
    private readonly List<(float Depth, DifferenceKind Kind, string Description, SceneNode Node)> _additions = [];

    public int Count => _items.Count;

    /// <summary>Plans a thing whose foot is at <paramref name="depth"/>; <paramref name="id"/> is the first node it adds, for things slotted in before it.</summary>
    public void Add(float depth, Action<GroupBuilder> draw, string? id = null) => _items.Add((depth, _items.Count, id, draw));

    public void DrawInto(GroupBuilder layer)
    {
        foreach (var item in InOrder())
            item.Draw(layer);
    }

    /// <summary>Plans a thing that only the second picture has, its foot at <paramref name="depth"/>; see <see cref="Additions"/>.</summary>
    public void Offer(float depth, DifferenceKind kind, string description, SceneNode node) => _additions.Add((depth, kind, description, node));

    /// <summary>
    /// The planned additions as differences, in the order they were planned, once the row is complete: each goes into
    /// <paramref name="layer"/> just behind the first thing that stands in front of it, so nearer things still cover it.
    /// </summary>
    public IEnumerable<DifferenceCandidate> Additions(string layer) =>
        _additions.Select(a => new DifferenceCandidate(a.Kind, a.Description, new AddEdit(a.Node) { Parent = layer, Before = FirstIdInFront(a.Depth) }));

    /// <summary>The id of the first thing drawn in front of <paramref name="depth"/>, where an added thing must go to stay behind it.</summary>
    public string? FirstIdInFront(float depth) => InOrder().Where(m => m.Depth > depth).Select(m => m.Id).FirstOrDefault();

    private IEnumerable<(float Depth, int Order, string? Id, Action<GroupBuilder> Draw)> InOrder() =>
        _items.OrderBy(m => m.Depth).ThenBy(m => m.Order);
}
