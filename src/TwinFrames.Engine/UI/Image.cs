using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>
/// A sprite (or, with none, a solid quad) stretched over its object's rectangle, tinted by <see cref="Graphic.Color"/>.
/// With <see cref="FillAmount"/> below 1 only that share is drawn, along <see cref="FillMethod"/> (a progress bar).
/// Takes pointer events unless <see cref="Graphic.RaycastTarget"/> is cleared.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Image() => RaycastTarget = true;

    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The share drawn, from 0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draws the sprite at its own aspect ratio inside the rectangle, placed by the pivot, rather than stretched.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } sprite && RectTransform is { } rect) rect.Size = new Vector2(sprite.Region.Width, sprite.Region.Height);
    }

    internal override void AppendTo(List<DrawItem> items)
    {
        if (RectTransform is not { } rectTransform) return;
        var color = Color * StateTint;
        if (color.A <= 0 || _fillAmount <= 0) return;

        var rect = rectTransform.Rect;
        if (PreserveAspect && Sprite is { } sprite && sprite.Region.Height > 0 && rect.Height > 0)
        {
            var aspect = sprite.Region.Width / sprite.Region.Height;
            var pivot = rectTransform.Pivot;
            if (rect.Width / rect.Height > aspect)
            {
                var width = rect.Height * aspect;
                rect = new RectF(rect.X + (rect.Width - width) * pivot.X, rect.Y, width, rect.Height);
            }
            else
            {
                var height = rect.Width / aspect;
                rect = new RectF(rect.X, rect.Y + (rect.Height - height) * pivot.Y, rect.Width, height);
            }
        }

        var m = rectTransform.LocalToWorld;
        items.Add(new DrawItem
        {
            Kind = DrawKind.Quad,
            Color = color,
            BottomLeft = Vector2.Transform(new Vector2(rect.X, rect.Y), m),
            TopLeft = Vector2.Transform(new Vector2(rect.X, rect.YMax), m),
            TopRight = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m),
            BottomRight = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m),
            Texture = Sprite?.Texture,
            Source = Sprite?.Region ?? default,
            FillMethod = FillMethod,
            FillAmount = _fillAmount,
        });
    }
}
