using TwinFrames.Engine.Input;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Engine.UI;

/// <summary>
/// Delivers pointer press, release and click to the interface, in the order the frame's input events came, before
/// the frame's updates run. Every pointer (the primary one and each finger) is followed on its own.
/// <list type="bullet">
/// <item>Press: to the topmost element under the pointer that takes pointer events (a graphic with
/// <see cref="Graphic.RaycastTarget"/>, or an object with a pointer handler), bubbling up to the nearest object that
/// handles presses.</item>
/// <item>Release: to the nearest object handling releases above the element the press landed on, wherever the
/// pointer is now.</item>
/// <item>Click: to the nearest object handling clicks above the pressed element, when the release is over an element
/// whose nearest click handler is that same object.</item>
/// </list>
/// </summary>
public sealed class EventSystem
{
    private readonly World _world;
    private readonly List<PointerRecord> _pointers = [];

    internal EventSystem(World world)
    {
        _world = world;
        Focus = new KeyboardFocus(world);
    }

    /// <summary>The keyboard's focus among the buttons (Tab, arrows, Enter and Space).</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>The topmost element under a point of the virtual screen that takes pointer events, or null.</summary>
    public GameObject? RaycastTop(System.Numerics.Vector2 point) => _world.Canvases.Raycast(point);

    /// <summary>The object that a click landing on <paramref name="element"/> would reach: itself or its nearest ancestor with a click handler.</summary>
    public static GameObject? ClickHandlerFor(GameObject? element) => element is null ? null : Nearest<IPointerClickHandler>(element);

    internal void Process()
    {
        var events = _world.Input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Press(e);
                    break;
                case InputEventKind.PointerMove:
                    Record(e.PointerId).Data.Position = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    Release(e);
                    break;
            }
        }
        Focus.Process(this);
    }

    /// <summary>Clicks an object from the keyboard: its click handlers run as for a click of the mouse at <paramref name="position"/>.</summary>
    internal void ClickFromKeyboard(GameObject target, System.Numerics.Vector2 position)
    {
        var data = new PointerEventData(KeyboardPointer) { Position = position, PressPosition = position, Target = target, PressTarget = target };
        Deliver<IPointerClickHandler>(target, data, static (h, d) => h.OnPointerClick(d));
    }

    /// <summary>The pointer id of clicks made with Enter or Space.</summary>
    public const int KeyboardPointer = -1;

    private void Press(in InputEvent e)
    {
        var record = Record(e.PointerId);
        var data = record.Data;
        data.Position = e.Position;
        data.PressPosition = e.Position;
        data.IsPressed = true;
        var hit = _world.Canvases.Raycast(e.Position);
        data.Target = hit;
        data.PressTarget = hit;
        record.ClickObject = ClickHandlerFor(hit);
        if (hit is not null) Deliver<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
    }

    private void Release(in InputEvent e)
    {
        var record = Record(e.PointerId);
        var data = record.Data;
        data.Position = e.Position;
        data.IsPressed = false;
        var hit = _world.Canvases.Raycast(e.Position);
        data.Target = hit;
        if (data.PressTarget is { IsDestroyed: false } pressed)
            Deliver<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
        if (record.ClickObject is { IsDestroyed: false } clicked && ClickHandlerFor(hit) == clicked)
            Deliver<IPointerClickHandler>(clicked, data, static (h, d) => h.OnPointerClick(d));
        data.PressTarget = null;
        record.ClickObject = null;
    }

    /// <summary>Calls every live handler on the nearest object, from <paramref name="start"/> up, that has one.</summary>
    private static void Deliver<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = Nearest<T>(start);
        if (target is null) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not T handler || !component.IsActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception exception)
            {
                Log.Error($"A pointer handler ({component}) failed: {exception}");
            }
        }
    }

    private static GameObject? Nearest<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.GameObject;
            }
        }
        return null;
    }

    private PointerRecord Record(int pointerId)
    {
        foreach (var record in _pointers)
        {
            if (record.Data.PointerId == pointerId) return record;
        }
        var created = new PointerRecord(new PointerEventData(pointerId));
        _pointers.Add(created);
        return created;
    }

    private sealed class PointerRecord(PointerEventData data)
    {
        public PointerEventData Data { get; } = data;

        public GameObject? ClickObject { get; set; }
    }
}
