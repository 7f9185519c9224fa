namespace TwinFrames.Engine.Input;

/// <summary>The input state of the current frame: touches, the primary pointer and keys.</summary>
public sealed partial class InputSystem
{
    private readonly List<InputEvent> _polled = [];

    internal InputSystem(World world) => _world = world;

    private readonly World _world;

    /// <summary>Reads this frame's events from the source.</summary>
    internal void BeginFrame(IInputSource? source)
    {
        _polled.Clear();
        source?.Poll(_polled);
        Apply(_polled);
    }

    partial void ApplyEvents(List<InputEvent> events);

    private void Apply(List<InputEvent> events) => ApplyEvents(events);
}
