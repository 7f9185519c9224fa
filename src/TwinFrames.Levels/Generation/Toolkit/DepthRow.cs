using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation.Toolkit;

/// <summary>
/// Things standing on the ground, drawn later from the back to the front: the one whose foot is higher up the
/// picture (a smaller depth) is drawn first, so whatever stands nearer covers it. Equal depths keep the order of planning.
/// </summary>
public sealed class DepthRow
{
    private readonly List<(float Depth, int Order, string? Id, Action<GroupBuilder> Draw)> _items = [];

    public int Count => _items.Count;

    /// <summary>Plans a thing whose foot is at <paramref name="depth"/>; <paramref name="id"/> is the first node it adds, for things slotted in before it.</summary>
    public void Add(float depth, Action<GroupBuilder> draw, string? id = null) => _items.Add((depth, _items.Count, id, draw));

    public void DrawInto(GroupBuilder layer)
    {
        foreach (var item in InOrder())
            item.Draw(layer);
    }

    /// <summary>The id of the first thing drawn in front of <paramref name="depth"/>, where an added thing must go to stay behind it.</summary>
    public string? FirstIdInFront(float depth) => InOrder().Where(m => m.Depth > depth).Select(m => m.Id).FirstOrDefault();

    private IEnumerable<(float Depth, int Order, string? Id, Action<GroupBuilder> Draw)> InOrder() =>
        _items.OrderBy(m => m.Depth).ThenBy(m => m.Order);
}
