namespace TwinFrames.Engine.Input;

/// <summary>Where input comes from: the window, or a script. Polled once per frame, on the main thread.</summary>
public interface IInputSource
{
    /// <summary>Appends, in order, what happened since the last poll.</summary>
    void Poll(List<InputEvent> events);
}
