using System.Numerics;

namespace TwinFrames.Engine.Rendering;

/// <summary>A region of a texture drawn at a size in world units: pixels / <see cref="PixelsPerUnit"/>, centred on <see cref="Pivot"/>.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null, RectF? region = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Name = name;
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Region = region ?? new RectF(0, 0, texture.Width, texture.Height);
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The part of the texture, in texture pixels (origin top-left).</summary>
    public RectF Region { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The sprite's origin, as a fraction of its size from the bottom-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite '{Name}'";
}
