namespace TwinFrames.Engine.Raylib.Input;

internal enum PointerRecordKind
{
    ButtonDown,
    ButtonUp,
    Wheel,
}
