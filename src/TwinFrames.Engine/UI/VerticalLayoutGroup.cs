using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>A column, top to bottom (see <see cref="LayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private protected override void Arrange(RectF area, List<RectTransform> children)
    {
        var content = ContentArea(area);
        var total = Spacing * (children.Count - 1);
        foreach (var child in children)
        {
            if (StretchChildren) Resize(child, new Vector2(content.Width, child.Size.Y));
            total += child.Size.Y;
        }

        var alignment = ChildAlignment;
        // y grows upwards, so the column's top edge is where the first child starts.
        var top = Align(content.Y, content.Height, total, (alignment & TextAlignment.Bottom) != 0, (alignment & TextAlignment.Top) != 0) + total;
        foreach (var child in children)
        {
            var size = child.Size;
            var x = Align(content.X, content.Width, size.X, (alignment & TextAlignment.Left) != 0, (alignment & TextAlignment.Right) != 0);
            top -= size.Y;
            Place(child, new Vector2(x, top), size);
            top -= Spacing;
        }
    }
}
