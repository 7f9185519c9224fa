using System.Collections.Concurrent;
using TwinFrames.Engine.Input;

namespace TwinFrames.Engine.Hosting;

/// <summary>A plain queue of input events: what a script (or anything else) enqueues, the next frame reads.</summary>
public sealed class InputQueue : IInputSource, IInputSink
{
    private readonly ConcurrentQueue<InputEvent> _queue = new();

    public void Enqueue(InputEvent e) => _queue.Enqueue(e);

    public void Poll(List<InputEvent> events)
    {
        while (_queue.TryDequeue(out var e)) events.Add(e);
    }
}
