namespace TwinFrames.Engine.Rendering;

[Flags]
public enum TextAlignment
{
    Left = 1,
    Center = 2,
    Right = 4,
    Top = 8,
    Middle = 16,
    Bottom = 32,

    TopLeft = Top | Left,
    TopCenter = Top | Center,
    MiddleLeft = Middle | Left,
    MiddleCenter = Middle | Center,
    MiddleRight = Middle | Right,
    BottomCenter = Bottom | Center,
}
