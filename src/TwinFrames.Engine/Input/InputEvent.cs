using System.Numerics;

namespace TwinFrames.Engine.Input;

/// <summary>
/// One thing the player did. Positions are virtual-screen pixels, origin bottom-left, y up.
/// Pointer 0 is the primary pointer (the left mouse button, or the first finger); touches use other ids.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, int PointerId = 0, float Wheel = 0, Key Key = Key.None)
{
    public static InputEvent Down(float x, float y, int pointer = 0) => new(InputEventKind.PointerDown, new Vector2(x, y), pointer);

    public static InputEvent Move(float x, float y, int pointer = 0) => new(InputEventKind.PointerMove, new Vector2(x, y), pointer);

    public static InputEvent Up(float x, float y, int pointer = 0) => new(InputEventKind.PointerUp, new Vector2(x, y), pointer);

    public static InputEvent WheelAt(float notches, float x, float y) => new(InputEventKind.Wheel, new Vector2(x, y), Wheel: notches);

    public static InputEvent KeyPress(Key key) => new(InputEventKind.KeyDown, default, Key: key);

    public static InputEvent KeyRelease(Key key) => new(InputEventKind.KeyUp, default, Key: key);
}
