namespace TwinFrames.Engine.Input;

public enum Key
{
    None,

    /// <summary>Escape, and the device's back key: the game's back key.</summary>
    Escape,
    Plus,
    Minus,
    F11,
    Enter,
    Space,
}
