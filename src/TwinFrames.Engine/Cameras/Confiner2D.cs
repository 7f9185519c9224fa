using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Physics2D;

namespace TwinFrames.Engine.Cameras;

/// <summary>
/// Keeps the whole view of the virtual cameras at or below its object inside the world bounds of
/// <see cref="BoundingShape"/>: a view narrower than the bounds is slid back inside, one wider is centred
/// on them (each axis apart). The shape is read even when its collider is disabled, so a bounding box
/// need not take part in taps.
/// </summary>
public sealed class Confiner2D : Component
{
    [NotCopied]
    private readonly Dictionary<VirtualCamera, bool> _displaced = [];

    /// <summary>A box or polygon collider; null confines nothing.</summary>
    public Collider2D? BoundingShape { get; set; }

    /// <summary>Whether the last confinement of <paramref name="vcam"/> moved it.</summary>
    public bool CameraWasDisplaced(VirtualCamera vcam) => _displaced.TryGetValue(vcam, out var moved) && moved;

    /// <summary>The position nearest to <paramref name="raw"/> whose view (half height, times aspect across) fits the bounds.</summary>
    internal Vector3 Confine(VirtualCamera vcam, Vector3 raw, float halfHeight, float aspect)
    {
        var corrected = raw;
        var shape = BoundingShape;
        if (shape is not null && !shape.IsDestroyed)
        {
            var bounds = shape.Bounds;
            corrected.X = Clamp(raw.X, bounds.X, bounds.XMax, MathF.Abs(halfHeight * aspect));
            corrected.Y = Clamp(raw.Y, bounds.Y, bounds.YMax, MathF.Abs(halfHeight));
        }
        _displaced[vcam] = corrected.X != raw.X || corrected.Y != raw.Y;
        return corrected;
    }

    protected internal override void OnDisable() => _displaced.Clear();

    private static float Clamp(float value, float min, float max, float half)
    {
        var low = min + half;
        var high = max - half;
        return low >= high ? (min + max) / 2 : Math.Clamp(value, low, high);
    }
}
