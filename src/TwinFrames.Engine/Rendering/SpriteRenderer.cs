using System.Numerics;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// Draws a sprite as a quad of its world size around its pivot, under its object's world matrix.
/// The item's corners are where the sprite's own corners land (a flipped or rotated sprite swaps them).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's colours.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite across its pivot, left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite across its pivot, top to bottom.</summary>
    public bool FlipY { get; set; }

    /// <summary>
    /// How the sprite mask its camera sees cuts it. With no mask in view, a sprite visible only inside
    /// a mask is not drawn, and one visible only outside is drawn whole.
    /// </summary>
    public MaskInteraction MaskInteraction { get; set; }

    /// <summary>The sprite's world bounds (empty at the object's position when there is no sprite).</summary>
    public RectF Bounds
    {
        get
        {
            Corners(out var bottomLeft, out var topLeft, out var topRight, out var bottomRight);
            var min = Vector2.Min(Vector2.Min(bottomLeft, topLeft), Vector2.Min(topRight, bottomRight));
            var max = Vector2.Max(Vector2.Max(bottomLeft, topLeft), Vector2.Max(topRight, bottomRight));
            return RectF.FromMinMax(min, max);
        }
    }

    internal override void Draw(RenderContext context)
    {
        var sprite = Sprite;
        if (sprite is null) return;
        var mask = MaskInteraction == MaskInteraction.None ? null : context.Mask;
        if (mask is null && MaskInteraction == MaskInteraction.VisibleInsideMask) return;

        var item = new DrawItem
        {
            Kind = DrawKind.Quad,
            Color = Color,
            Texture = sprite.Texture,
            Source = sprite.Region,
            FillAmount = 1f,
        };
        Corners(out item.BottomLeft, out item.TopLeft, out item.TopRight, out item.BottomRight);
        if (mask is not null && mask.TryGetWorldToUv(out var worldToUv))
        {
            item.Mask = MaskInteraction;
            item.MaskTexture = mask.Sprite!.Texture;
            item.MaskSource = mask.Sprite.Region;
            item.WorldToMaskUv = worldToUv;
        }
        else if (MaskInteraction == MaskInteraction.VisibleInsideMask)
        {
            return;
        }
        context.AddQuad(item);
    }

    private void Corners(out Vector2 bottomLeft, out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight)
    {
        var m = Transform.LocalToWorld;
        var sprite = Sprite;
        if (sprite is null)
        {
            bottomLeft = topLeft = topRight = bottomRight = new Vector2(m.M31, m.M32);
            return;
        }
        var size = sprite.Size;
        var left = -sprite.Pivot.X * size.X;
        var right = left + size.X;
        var bottom = -sprite.Pivot.Y * size.Y;
        var top = bottom + size.Y;
        if (FlipX) (left, right) = (-left, -right);
        if (FlipY) (bottom, top) = (-bottom, -top);
        bottomLeft = Vector2.Transform(new Vector2(left, bottom), m);
        topLeft = Vector2.Transform(new Vector2(left, top), m);
        topRight = Vector2.Transform(new Vector2(right, top), m);
        bottomRight = Vector2.Transform(new Vector2(right, bottom), m);
    }
}
