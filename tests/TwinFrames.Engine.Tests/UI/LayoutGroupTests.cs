using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void A_centred_row_spaces_its_active_children_inside_the_padding()
    {
        using var host = new TestHost();
        var (row, children) = Build(host, 4, new Vector2(400, 100));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new Padding(20, 0, 0, 0);
        group.ChildAlignment = TextAlignment.MiddleCenter;
        children[1].GameObject.SetActive(false);

        host.Step();

        // Three visible children of 40 plus two gaps of 10: 140 wide, centred in 380 that start 20 from the left.
        // The row spans -200..200 in its own space, so the block starts at -180 + (380 - 140) / 2 = -60.
        Assert.Equal([-60f, -10f, 40f], [LeftOf(children[0]), LeftOf(children[2]), LeftOf(children[3])]);
        Assert.All(new[] { children[0], children[2], children[3] }, c => Assert.Equal(-15, c.Rect.Y + c.LocalPosition.Y, 3));

        // A child's scale can be animated: the layout places by size, not by scale.
        children[0].LocalScale = new Vector3(1.6f, 1.6f, 1);
        host.Step();
        Assert.Equal(-60f, LeftOf(children[0]));
    }

    [Fact]
    public void A_top_left_column_stacks_down_and_can_stretch_its_children()
    {
        using var host = new TestHost();
        var (column, children) = Build(host, 3, new Vector2(300, 400));
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 5;
        group.Padding = Padding.All(10);
        group.StretchChildren = true;

        group.LayoutNow();

        // Tops at 200 - 10, then 30 lower plus 5 each; every child as wide as the column less its padding.
        Assert.Equal([190f, 155f, 120f], children.Select(c => c.Rect.YMax + c.LocalPosition.Y));
        Assert.All(children, c => Assert.Equal(new Vector2(280, 30), c.Size));
        Assert.All(children, c => Assert.Equal(-140, c.Rect.X + c.LocalPosition.X, 3));
    }

    private static (GameObject Group, List<RectTransform> Children) Build(TestHost host, int count, Vector2 size)
    {
        var canvas = host.Build(() => GameObject.CreateUI("Canvas"));
        canvas.AddComponent<Canvas>();
        var group = host.Build(() => GameObject.CreateUI("Group", canvas.Transform));
        group.RectTransform!.SizeDelta = size;
        var children = new List<RectTransform>();
        for (var i = 0; i < count; i++)
        {
            var child = host.Build(() => GameObject.CreateUI($"Child{i}", group.Transform)).RectTransform!;
            child.SizeDelta = new Vector2(40, 30);
            children.Add(child);
        }
        return (group, children);
    }

    private static float LeftOf(RectTransform child) => child.Rect.X + child.LocalPosition.X;
}
