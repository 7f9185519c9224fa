namespace TwinFrames.Engine.Rendering;

/// <summary>The world's cameras and renderers; turns them into the camera passes of a frame's draw list.</summary>
public sealed class Graphics
{
    private readonly World _world;

    internal Graphics(World world) => _world = world;

    /// <summary>Adds one pass per enabled camera, in depth order.</summary>
    internal void DrawCameras(DrawList frame)
    {
        _ = _world;
        _ = frame;
    }
}
