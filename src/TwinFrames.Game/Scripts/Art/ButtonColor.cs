namespace TwinFrames.Game.Art;

/// <summary>The button colours of the interface.</summary>
public enum ButtonColor
{
    Green,
    Blue,
    Orange,
    Red,
    Grey,
}
