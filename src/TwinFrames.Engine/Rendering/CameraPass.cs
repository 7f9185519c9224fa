using System.Numerics;

namespace TwinFrames.Engine.Rendering;

/// <summary>What one camera draws: its view of the world into its pixel rectangle, back to front.</summary>
public sealed class CameraPass
{
    public RectF PixelRect { get; internal set; }

    /// <summary>Colour to clear the rectangle with first; null draws over what is there.</summary>
    public Color? ClearColor { get; internal set; }

    /// <summary>World position of the view's centre.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Half the height of the view, in world units.</summary>
    public float OrthographicSize { get; internal set; }

    public List<DrawItem> Items { get; } = [];
}
