using System.Numerics;

namespace TwinFrames.Game.Game;

/// <summary>A tap on a picture: where it was released (screen pixels, origin bottom-left) and which picture, 1 or 2.</summary>
public sealed class ClickImageEventArgs(Vector2 pos, int image)
{
    public Vector2 Pos { get; } = pos;

    public int Image { get; } = image;
}
