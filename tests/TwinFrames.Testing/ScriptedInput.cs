using System.Numerics;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Input;

namespace TwinFrames.Testing;

/// <summary>Input a test types in: queued events reach the world through the same path as the window's.</summary>
public sealed class ScriptedInput : IInputSource, IInputSink
{
    private readonly Queue<InputEvent> _queue = new();

    public Vector2 PointerPosition { get; private set; }

    public void Enqueue(InputEvent e)
    {
        if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp && e.PointerId == 0)
            PointerPosition = e.Position;
        _queue.Enqueue(e);
    }

    public void Poll(List<InputEvent> events)
    {
        while (_queue.TryDequeue(out var e)) events.Add(e);
    }
}
