using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>The interface canvases of a world: their layout, and their part of each frame's draw list.</summary>
public sealed class CanvasSystem
{
    private readonly World _world;

    internal CanvasSystem(World world) => _world = world;

    /// <summary>Settles layout groups and rectangles before pointer events are delivered.</summary>
    internal void Layout()
    {
        _ = _world;
    }

    /// <summary>Appends the interface, back to front, to the frame.</summary>
    internal void DrawInterface(DrawList frame)
    {
        _ = frame;
    }
}
