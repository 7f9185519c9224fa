using System.Numerics;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>
/// Keyboard navigation of the interface, as desktop players expect it: Tab (Shift+Tab backwards) goes through the
/// buttons in reading order, the arrow keys go to the nearest button that way, Enter or Space press the focused
/// one as a click would, and a ring shows where the focus is. Only buttons a click could reach take the focus:
/// active, interactable, and not covered at their centre by anything else (a panel over them, say). The first
/// key gives the focus to the first button; a mouse press takes it away. Escape is left to the game. The keys
/// work while an overlay holds the input, so an overlay's own buttons are reached the same way.
/// </summary>
public sealed class KeyboardFocus
{
    /// <summary>Buttons whose centres lie this close in height are one row in reading order.</summary>
    private const float RowTolerance = 12f;

    private static readonly Color RingInner = Color.Hex("#ffd23f");
    private static readonly Color RingOuter = Color.Hex("#1b2a44");

    private readonly World _world;
    private readonly List<Button> _candidates = [];

    internal KeyboardFocus(World world) => _world = world;

    /// <summary>The focused button, or null; a button that can no longer be reached loses the focus.</summary>
    public Button? Focused => _focused is { } button && CanFocus(button) ? button : null;

    private Button? _focused;

    /// <summary>The buttons that can take the focus now, in reading order (top row first, left to right).</summary>
    public IReadOnlyList<Button> Focusable()
    {
        Gather();
        return [.. _candidates];
    }

    /// <summary>Gives the focus to a button (null clears it); false when the button cannot take it.</summary>
    public bool Focus(Button? button)
    {
        if (button is not null && !CanFocus(button)) return false;
        _focused = button;
        return true;
    }

    internal void Process(EventSystem events)
    {
        var input = _world.Input;
        var frame = input.FrameEvents;
        for (var i = 0; i < frame.Count; i++)
        {
            if (frame[i].Kind == InputEventKind.PointerDown && frame[i].PointerId == InputSystem.PrimaryPointer) _focused = null;
        }

        if (input.KeyWentDown(Key.Tab)) Step(input.KeyHeld(Key.Shift) ? -1 : 1);
        else if (input.KeyWentDown(Key.Up)) Move(new Vector2(0, 1));
        else if (input.KeyWentDown(Key.Down)) Move(new Vector2(0, -1));
        else if (input.KeyWentDown(Key.Left)) Move(new Vector2(-1, 0));
        else if (input.KeyWentDown(Key.Right)) Move(new Vector2(1, 0));
        else if (input.KeyWentDown(Key.Enter) || input.KeyWentDown(Key.Space)) Press(events);
    }

    /// <summary>Draws the ring around the focused button, over everything else of the interface.</summary>
    internal void Draw(List<DrawItem> items)
    {
        if (Focused is not { } button) return;
        var (min, max) = Bounds(button);
        Ring(items, min - new Vector2(7, 7), max + new Vector2(7, 7), 5, RingOuter);
        Ring(items, min - new Vector2(5, 5), max + new Vector2(5, 5), 3, RingInner);
    }

    private void Step(int direction)
    {
        Gather();
        if (_candidates.Count == 0) return;
        var at = Focused is { } current ? _candidates.IndexOf(current) : -1;
        _focused = at < 0
            ? _candidates[direction > 0 ? 0 : _candidates.Count - 1]
            : _candidates[(at + direction + _candidates.Count) % _candidates.Count];
    }

    private void Move(Vector2 direction)
    {
        Gather();
        if (_candidates.Count == 0) return;
        if (Focused is not { } current)
        {
            _focused = _candidates[0];
            return;
        }
        var from = Centre(current);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in _candidates)
        {
            if (candidate == current) continue;
            var offset = Centre(candidate) - from;
            var along = Vector2.Dot(offset, direction);
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Only what lies that way counts, not a neighbour in the same row a few pixels higher.
            if (along <= 1f || along < across / 2) continue;
            // Straight ahead beats a little closer but off to the side.
            var score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best is not null) _focused = best;
    }

    private void Press(EventSystem events)
    {
        if (Focused is not { } button) return;
        events.ClickFromKeyboard(button.GameObject, Centre(button));
    }

    private void Gather()
    {
        _candidates.Clear();
        foreach (var gameObject in _world.Scenes.AllObjects())
        {
            if (gameObject.GetComponent<Button>() is { } button && CanFocus(button)) _candidates.Add(button);
        }
        _candidates.Sort((a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            if (MathF.Abs(ca.Y - cb.Y) > RowTolerance) return cb.Y.CompareTo(ca.Y);
            return ca.X.CompareTo(cb.X);
        });
    }

    private bool CanFocus(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable || button.GameObject.RectTransform is null) return false;
        if (button.GetComponentInParent<Canvas>() is not { IsActiveAndEnabled: true }) return false;
        var hit = _world.Events.RaycastTop(Centre(button));
        return EventSystem.ClickHandlerFor(hit) == button.GameObject;
    }

    private static Vector2 Centre(Button button)
    {
        var (min, max) = Bounds(button);
        return (min + max) / 2;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Button button)
    {
        button.GameObject.RectTransform!.GetWorldCorners(out var bl, out var tl, out var tr, out var br);
        return (Vector2.Min(Vector2.Min(bl, tl), Vector2.Min(tr, br)), Vector2.Max(Vector2.Max(bl, tl), Vector2.Max(tr, br)));
    }

    private static void Ring(List<DrawItem> items, Vector2 min, Vector2 max, float width, Color color)
    {
        Bar(items, new Vector2(min.X, max.Y - width), max, color);
        Bar(items, min, new Vector2(max.X, min.Y + width), color);
        Bar(items, new Vector2(min.X, min.Y + width), new Vector2(min.X + width, max.Y - width), color);
        Bar(items, new Vector2(max.X - width, min.Y + width), new Vector2(max.X, max.Y - width), color);
    }

    private static void Bar(List<DrawItem> items, Vector2 min, Vector2 max, Color color) => items.Add(new DrawItem
    {
        Kind = DrawKind.Quad,
        Color = color,
        BottomLeft = min,
        TopLeft = new Vector2(min.X, max.Y),
        TopRight = max,
        BottomRight = new Vector2(max.X, min.Y),
        FillAmount = 1,
    });
}
