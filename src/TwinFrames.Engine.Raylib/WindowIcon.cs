namespace TwinFrames.Engine.Raylib;

/// <summary>One size of the window's icon: <paramref name="Rgba"/> holds rows from the top, 4 bytes a pixel, straight alpha.</summary>
public sealed record WindowIcon(int Width, int Height, byte[] Rgba);
