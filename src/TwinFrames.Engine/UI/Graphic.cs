using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>Something a canvas draws on an interface object: an image or a label.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint of the whole graphic.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes pointer events (and so hides what lies under it from the pointer).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Set by a button for its pressed and disabled looks, on top of <see cref="Color"/>.</summary>
    [NotCopied]
    internal Color StateTint = Color.White;

    public RectTransform? RectTransform => GameObject.RectTransform;

    internal abstract void AppendTo(List<DrawItem> items);
}
