using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>
/// Places the active children of its object in a row or a column, at their own sizes, with
/// <see cref="Spacing"/> between them, inside the rectangle less <see cref="Padding"/>; the whole row or column
/// is placed by <see cref="ChildAlignment"/>. The canvas lays groups out every frame, before pointer events and
/// again before drawing; children only move when their place changes, so a child's scale can be animated freely.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = [];

    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    public TextAlignment ChildAlignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Gives every child the full height of a row, or the full width of a column.</summary>
    public bool StretchChildren { get; set; }

    /// <summary>Places the children now rather than when the canvas next lays out.</summary>
    public void LayoutNow()
    {
        if (GameObject.RectTransform is not { } rect) return;
        _children.Clear();
        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child && child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed) _children.Add(child);
        }
        if (_children.Count > 0) Arrange(rect.Rect, _children);
        _children.Clear();
    }

    private protected abstract void Arrange(RectF area, List<RectTransform> children);

    private protected RectF ContentArea(RectF rect) =>
        new(rect.X + Padding.Left, rect.Y + Padding.Bottom,
            Math.Max(0, rect.Width - Padding.Left - Padding.Right), Math.Max(0, rect.Height - Padding.Top - Padding.Bottom));

    /// <summary>Where a block of <paramref name="length"/> starts along an axis of the area, by the alignment's words for that axis.</summary>
    private protected static float Align(float start, float available, float length, bool toStart, bool toEnd) =>
        toStart ? start : toEnd ? start + available - length : start + (available - length) / 2;

    /// <summary>Puts the child's rectangle with its bottom-left corner at <paramref name="corner"/> of the parent's space.</summary>
    private protected static void Place(RectTransform child, Vector2 corner, Vector2 size)
    {
        var pivot = child.Pivot;
        var target = corner + size * pivot;
        var current = child.LocalPosition;
        if (current.X != target.X || current.Y != target.Y) child.LocalPosition = new Vector3(target, current.Z);
    }

    private protected static void Resize(RectTransform child, Vector2 size)
    {
        if (child.Size != size) child.Size = size;
    }
}
