using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>A row, left to right (see <see cref="LayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override void Arrange(RectF area, List<RectTransform> children)
    {
        var content = ContentArea(area);
        var total = Spacing * (children.Count - 1);
        foreach (var child in children)
        {
            if (StretchChildren) Resize(child, new Vector2(child.Size.X, content.Height));
            total += child.Size.X;
        }

        var alignment = ChildAlignment;
        var x = Align(content.X, content.Width, total, (alignment & TextAlignment.Left) != 0, (alignment & TextAlignment.Right) != 0);
        foreach (var child in children)
        {
            var size = child.Size;
            var y = Align(content.Y, content.Height, size.Y, (alignment & TextAlignment.Bottom) != 0, (alignment & TextAlignment.Top) != 0);
            Place(child, new Vector2(x, y), size);
            x += size.X + Spacing;
        }
    }
}
