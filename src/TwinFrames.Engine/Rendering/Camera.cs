using System.Numerics;
using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// An orthographic view of the world, drawn into <see cref="PixelRect"/> of the 1280x720 virtual screen
/// (origin bottom-left, y up). It looks at its object's world position (x, y); the object's rotation is
/// not applied. It shows <see cref="OrthographicSize"/> world units above and below its centre, and
/// that height times <see cref="Aspect"/> across.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static long _nextOrder;

    private readonly long _order = Interlocked.Increment(ref _nextOrder);
    [NotCopied]
    private bool _registered;
    private float _depth;

    /// <summary>The world's main camera (see <see cref="Graphics.MainCamera"/>).</summary>
    public static Camera? Main => World.Current?.Graphics.MainCamera;

    /// <summary>Half the visible height, in world units: smaller is closer.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public RectF PixelRect { get; set; } = new(0, 0, DrawList.VirtualWidth, DrawList.VirtualHeight);

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Colour the pixel rectangle is cleared with first; null draws over what is there.</summary>
    public Color? ClearColor { get; set; }

    /// <summary>Cameras draw from the lowest depth up; equal depths in creation order.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            if (_registered) World.Graphics.CamerasChanged();
        }
    }

    /// <summary>Width over height of the pixel rectangle.</summary>
    public float Aspect => PixelRect.Height > 0 ? PixelRect.Width / PixelRect.Height : 0f;

    /// <summary>The world rectangle the camera shows.</summary>
    public RectF ViewRect
    {
        get
        {
            var position = Transform.Position;
            var half = new Vector2(OrthographicSize * Aspect, OrthographicSize);
            var centre = new Vector2(position.X, position.Y);
            return RectF.FromMinMax(centre - half, centre + half);
        }
    }

    internal long CreationOrder => _order;

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>A virtual-screen point (pixels, z a distance in front of the camera) to the world point under it.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var rect = PixelRect;
        var position = Transform.Position;
        var unitsPerPixel = UnitsPerPixel(rect);
        return new Vector3(
            position.X + (screen.X - (rect.X + rect.Width / 2)) * unitsPerPixel,
            position.Y + (screen.Y - (rect.Y + rect.Height / 2)) * unitsPerPixel,
            position.Z + screen.Z);
    }

    /// <summary>A world point to the virtual-screen pixel it is drawn at; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rect = PixelRect;
        var position = Transform.Position;
        var unitsPerPixel = UnitsPerPixel(rect);
        var pixelsPerUnit = unitsPerPixel > 0 ? 1 / unitsPerPixel : 0;
        return new Vector3(
            rect.X + rect.Width / 2 + (world.X - position.X) * pixelsPerUnit,
            rect.Y + rect.Height / 2 + (world.Y - position.Y) * pixelsPerUnit,
            world.Z - position.Z);
    }

    private float UnitsPerPixel(RectF rect) => rect.Height > 0 ? 2 * OrthographicSize / rect.Height : 0f;

    protected internal override void OnEnable()
    {
        if (_registered) return;
        _registered = true;
        World.Graphics.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        World.Graphics.Remove(this);
    }
}
