using System.Numerics;
using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// A shape that cuts the masked sprite renderers of the cameras that see its layer: the alpha of
/// <see cref="Sprite"/>, laid out like a sprite renderer's quad under the object's world matrix.
/// The mask itself is never drawn. When a camera sees several, the first one created counts.
/// </summary>
public sealed class SpriteMask : Component
{
    private static long _nextOrder;

    private readonly long _order = Interlocked.Increment(ref _nextOrder);
    [NotCopied]
    private bool _registered;

    public Sprite? Sprite { get; set; }

    internal long CreationOrder => _order;

    /// <summary>
    /// The map from a world point to uv across the mask's quad (0 to 1, v up); false when there is no
    /// sprite or the object is collapsed to nothing.
    /// </summary>
    internal bool TryGetWorldToUv(out Matrix3x2 worldToUv)
    {
        worldToUv = default;
        var sprite = Sprite;
        if (sprite is null || !Matrix3x2.Invert(Transform.LocalToWorld, out var worldToLocal)) return false;
        var size = sprite.Size;
        var min = -sprite.Pivot * size;
        worldToUv = worldToLocal * Matrix3x2.CreateTranslation(-min) * Matrix3x2.CreateScale(1 / size.X, 1 / size.Y);
        return true;
    }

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
