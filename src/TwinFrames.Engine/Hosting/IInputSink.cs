using TwinFrames.Engine.Input;

namespace TwinFrames.Engine.Hosting;

/// <summary>Takes input events into a host's input path (the window's queue, or the headless one).</summary>
public interface IInputSink
{
    void Enqueue(InputEvent e);
}
