using System.Collections.Concurrent;

namespace TwinFrames.Engine.Platform;

/// <summary>"Run on the next frame", from any thread: posted actions run on the main thread, in the order posted, at the start of the next frame's updates.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    internal void RunPending()
    {
        // Only what was posted before this frame's turn: work posted by these actions waits for the next frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"A posted action failed: {e}");
            }
        }
    }
}
