namespace TwinFrames.Engine.Input;

public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>Held, and moved since the previous frame.</summary>
    Moved,

    /// <summary>Held without moving since the previous frame.</summary>
    Stationary,

    /// <summary>The finger lifted this frame; the touch is gone in the next frame.</summary>
    Ended,
}
