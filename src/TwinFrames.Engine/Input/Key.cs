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
    Tab,
    Up,
    Down,
    Left,
    Right,

    /// <summary>Either shift key (Shift+Tab moves the focus backwards).</summary>
    Shift,
}
