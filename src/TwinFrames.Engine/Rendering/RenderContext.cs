using System.Numerics;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// The camera pass a renderer draws into: items are culled against the camera's view, and the sprite
/// mask that the camera sees is looked up once per pass, when a masked item first asks for it.
/// </summary>
internal sealed class RenderContext
{
    private Graphics _graphics = null!;
    private bool _maskLooked;
    private SpriteMask? _mask;
    private Vector2 _viewMin;
    private Vector2 _viewMax;

    public DrawList Frame { get; private set; } = null!;

    public CameraPass Pass { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public Vector2 ViewMin => _viewMin;

    public Vector2 ViewMax => _viewMax;

    /// <summary>The first active sprite mask on a layer this camera sees, or null.</summary>
    public SpriteMask? Mask
    {
        get
        {
            if (!_maskLooked)
            {
                _mask = _graphics.MaskSeenBy(Camera);
                _maskLooked = true;
            }
            return _mask;
        }
    }

    internal void Begin(Graphics graphics, DrawList frame, CameraPass pass, Camera camera)
    {
        _graphics = graphics;
        Frame = frame;
        Pass = pass;
        Camera = camera;
        _mask = null;
        _maskLooked = false;
        var half = new Vector2(pass.OrthographicSize * camera.Aspect, pass.OrthographicSize);
        _viewMin = pass.Position - half;
        _viewMax = pass.Position + half;
    }

    /// <summary>Adds a quad or a text box, unless its corners lie wholly outside the view.</summary>
    public void AddQuad(in DrawItem item)
    {
        var min = Vector2.Min(Vector2.Min(item.BottomLeft, item.TopLeft), Vector2.Min(item.TopRight, item.BottomRight));
        var max = Vector2.Max(Vector2.Max(item.BottomLeft, item.TopLeft), Vector2.Max(item.TopRight, item.BottomRight));
        if (Overlaps(min, max)) Pass.Items.Add(item);
    }

    /// <summary>
    /// Adds a line whose points the caller has just appended to <see cref="DrawList.LinePoints"/> from
    /// <see cref="DrawItem.LineStart"/> on; a line wholly outside the view is dropped with its points.
    /// </summary>
    public void AddLine(in DrawItem item)
    {
        var points = Frame.LinePoints;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = item.LineStart; i < item.LineStart + item.LineCount; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        var halfWidth = new Vector2(MathF.Abs(item.LineWidth) / 2);
        if (item.LineCount > 0 && Overlaps(min - halfWidth, max + halfWidth))
        {
            Pass.Items.Add(item);
            return;
        }
        points.RemoveRange(item.LineStart, points.Count - item.LineStart);
    }

    private bool Overlaps(Vector2 min, Vector2 max) =>
        max.X >= _viewMin.X && min.X <= _viewMax.X && max.Y >= _viewMin.Y && min.Y <= _viewMax.Y;
}
