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
        for (var i = 0; i < _count; i++) points.Add(Vector2.Transform(new Vector2(_positions[i].X, _positions[i].Y), m));
        context.AddLine(new DrawItem
        {
            Kind = DrawKind.Line,
            Color = Color,
            LineStart = start,
            LineCount = _count,
            LineLoop = Loop,
            LineWidth = Width,
            FillAmount = 1f,
        });
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
    }
}
