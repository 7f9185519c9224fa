using System.Numerics;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// A strip of constant world width through a list of points, open or closed into a loop. With
/// <see cref="UseWorldSpace"/> off the points are in the object's local coordinates and follow its
/// position, rotation and scale (the width does not scale). Fewer than two points draw nothing.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];
    private int _count;

    public bool Loop { get; set; }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width of the strip in world units.</summary>
    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Round caps and corners instead of square ends and mitres.</summary>
    public bool Round { get; set; }

    /// <summary>Width of a band in <see cref="EdgeColor"/> on each side of the line (world units), so that it reads on any background; 0 for none.</summary>
    public float EdgeWidth { get; set; }

    public Color EdgeColor { get; set; } = Color.Black;

    /// <summary>
    /// When set, a world rectangle that the whole stroke (edge included) is kept inside: points beyond it are
    /// pulled onto it, so an outline near a picture's border runs along the border instead of being cut by it.
    /// </summary>
    public RectF? KeepInside { get; set; }

    /// <summary>Number of points; growing it adds points at the origin, shrinking it drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            if (value > _count) Array.Clear(_positions, _count, value - _count);
            _count = value;
        }
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    /// <summary>Replaces every point (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    internal override void Draw(RenderContext context)
    {
        if (_count < 2) return;
        var points = context.Frame.LinePoints;
        var start = points.Count;
        var m = UseWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld;
        var reach = Width / 2 + EdgeWidth;
        var inside = KeepInside is { } r && r.Width > 2 * reach && r.Height > 2 * reach ? r : (RectF?)null;
        for (var i = 0; i < _count; i++)
        {
            var point = Vector2.Transform(new Vector2(_positions[i].X, _positions[i].Y), m);
            if (inside is { } box) point = Vector2.Clamp(point, box.Min + new Vector2(reach), box.Max - new Vector2(reach));
            points.Add(point);
        }
        context.AddLine(new DrawItem
        {
            Kind = DrawKind.Line,
            Color = Color,
            LineStart = start,
            LineCount = _count,
            LineLoop = Loop,
            LineWidth = Width,
            LineRound = Round,
            LineEdgeWidth = EdgeWidth,
            LineEdgeColor = EdgeColor,
            FillAmount = 1f,
        });
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
    }
}
