namespace TwinFrames.Engine.Input;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,

    /// <summary>Mouse wheel notches at the pointer; positive zooms in.</summary>
    Wheel,
    KeyDown,
    KeyUp,
}
