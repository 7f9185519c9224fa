using System.Numerics;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// A frame as the backend draws it: the camera passes in depth order, then the interface on top.
/// It is rebuilt in place every frame, so a steady scene allocates nothing.
/// </summary>
public sealed class DrawList
{
    private readonly List<CameraPass> _passPool = [];

    public const int VirtualWidth = 1280;
    public const int VirtualHeight = 720;

    public Color Background { get; set; } = Color.Black;

    public List<CameraPass> Cameras { get; } = [];

    /// <summary>The interface, back to front, in virtual-screen pixels.</summary>
    public List<DrawItem> Interface { get; } = [];

    /// <summary>Line points of every line item of the frame.</summary>
    public List<Vector2> LinePoints { get; } = [];

    public void Clear()
    {
        foreach (var pass in Cameras) pass.Items.Clear();
        Cameras.Clear();
        Interface.Clear();
        LinePoints.Clear();
    }

    public CameraPass AddPass(RectF pixelRect, Color? clearColor, Vector2 position, float orthographicSize)
    {
        var index = Cameras.Count;
        if (index == _passPool.Count) _passPool.Add(new CameraPass());
        var pass = _passPool[index];
        pass.Items.Clear();
        pass.PixelRect = pixelRect;
        pass.ClearColor = clearColor;
        pass.Position = position;
        pass.OrthographicSize = orthographicSize;
        Cameras.Add(pass);
        return pass;
    }
}
