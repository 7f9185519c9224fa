using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>
/// The interface canvases of a world: their layout, which element a pointer is over, and their part of each
/// frame's draw list. Canvases go back to front by sorting order, then hierarchy order; inside a canvas,
/// objects draw in hierarchy order (a parent under its children, earlier siblings under later ones).
/// </summary>
public sealed class CanvasSystem
{
    private readonly World _world;
    private readonly List<Canvas> _registered = [];
    private readonly List<Canvas> _ordered = [];
    private readonly List<int> _pathA = [];
    private readonly List<int> _pathB = [];

    internal CanvasSystem(World world) => _world = world;

    /// <summary>The enabled canvases, back to front, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _ordered;

    /// <summary>Lays out every canvas now (the frame does this itself before pointer events and before drawing).</summary>
    public void ForceLayout() => Layout();

    /// <summary>The topmost element under a point of the virtual screen that takes pointer events, or null.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        for (var i = _ordered.Count - 1; i >= 0; i--)
        {
            var canvas = _ordered[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = RaycastTree(canvas.Transform, canvas, point);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (!_registered.Contains(canvas)) _registered.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _registered.Remove(canvas);
        _ordered.Remove(canvas);
    }

    /// <summary>Settles layout groups and rectangles before pointer events are delivered.</summary>
    internal void Layout()
    {
        Sort();
        foreach (var canvas in _ordered) LayoutTree(canvas.Transform, canvas);
    }

    /// <summary>Appends the interface, back to front, to the frame.</summary>
    internal void DrawInterface(DrawList frame)
    {
        Layout();
        foreach (var canvas in _ordered) DrawTree(canvas.Transform, canvas, frame.Interface);
        _world.Events.Focus.Draw(frame.Interface);
    }

    private static void LayoutTree(Transform transform, Canvas canvas)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy) return;
        if (transform is RectTransform rect) rect.EnsureCurrent();
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup group && group.IsActiveAndEnabled) group.LayoutNow();
        }
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!BelongsToOtherCanvas(child, canvas)) LayoutTree(child, canvas);
        }
    }

    private static void DrawTree(Transform transform, Canvas canvas, List<DrawItem> items)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy) return;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled) graphic.AppendTo(items);
        }
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!BelongsToOtherCanvas(child, canvas)) DrawTree(child, canvas, items);
        }
    }

    private static GameObject? RaycastTree(Transform transform, Canvas canvas, Vector2 point)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy) return null;
        // Later children are drawn over earlier ones and over their parent, so they are asked first.
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            if (BelongsToOtherCanvas(child, canvas)) continue;
            var hit = RaycastTree(child, canvas, point);
            if (hit is not null) return hit;
        }
        if (transform is RectTransform rect && TakesPointer(gameObject) && rect.ContainsScreenPoint(point)) return gameObject;
        return null;
    }

    private static bool TakesPointer(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled) continue;
            if (component is Graphic { RaycastTarget: true } or IEventSystemHandler) return true;
        }
        return false;
    }

    private static bool BelongsToOtherCanvas(Transform transform, Canvas canvas)
    {
        var components = transform.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas other && other != canvas && !other.IsDestroyed) return true;
        }
        return false;
    }

    private void Sort()
    {
        _ordered.Clear();
        foreach (var canvas in _registered)
        {
            if (canvas.IsDestroyed) continue;
            // Insertion keeps equal canvases in the order they were enabled, and allocates nothing.
            var at = _ordered.Count;
            while (at > 0 && Compare(_ordered[at - 1], canvas) > 0) at--;
            _ordered.Insert(at, canvas);
        }
    }

    private int Compare(Canvas a, Canvas b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        var persistentA = a.GameObject.Scene == _world.Scenes.PersistentScene;
        var persistentB = b.GameObject.Scene == _world.Scenes.PersistentScene;
        if (persistentA != persistentB) return persistentA ? 1 : -1;
        Path(a.Transform, _pathA);
        Path(b.Transform, _pathB);
        for (var i = 0; i < Math.Min(_pathA.Count, _pathB.Count); i++)
        {
            if (_pathA[i] != _pathB[i]) return _pathA[i].CompareTo(_pathB[i]);
        }
        return _pathA.Count.CompareTo(_pathB.Count);
    }

    // Sibling indexes from the root down: comparing them gives hierarchy order.
    private static void Path(Transform transform, List<int> path)
    {
        path.Clear();
        for (var t = transform; t is not null; t = t.Parent) path.Add(t.SiblingIndex);
        path.Reverse();
    }
}
