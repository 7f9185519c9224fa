using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>
/// A grid of <see cref="Columns"/> columns, filled row by row from the top left, each cell as large as the
/// largest child; the whole grid is placed by <see cref="LayoutGroup.ChildAlignment"/> and
/// <see cref="LayoutGroup.Spacing"/> separates the cells both ways (see <see cref="LayoutGroup"/>).
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public int Columns { get; set; } = 2;

    private protected override void Arrange(RectF area, List<RectTransform> children)
    {
        var content = ContentArea(area);
        var columns = Math.Max(1, Columns);
        var rows = (children.Count + columns - 1) / columns;
        var cell = Vector2.Zero;
        foreach (var child in children) cell = Vector2.Max(cell, child.Size);
        var width = columns * cell.X + (columns - 1) * Spacing;
        var height = rows * cell.Y + (rows - 1) * Spacing;

        var alignment = ChildAlignment;
        var left = Align(content.X, content.Width, width, (alignment & TextAlignment.Left) != 0, (alignment & TextAlignment.Right) != 0);
        var top = Align(content.Y, content.Height, height, (alignment & TextAlignment.Bottom) != 0, (alignment & TextAlignment.Top) != 0) + height;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var size = child.Size;
            var cellLeft = left + (i % columns) * (cell.X + Spacing);
            var cellTop = top - (i / columns) * (cell.Y + Spacing);
            // Each child sits in the middle of its cell.
            Place(child, new Vector2(cellLeft + (cell.X - size.X) / 2, cellTop - cell.Y + (cell.Y - size.Y) / 2), size);
        }
    }
}
