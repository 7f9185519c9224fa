using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.UI;

public class RectTransformTests
{
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, float[]> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> left, bottom, right, top on the 1280x720 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, [590, 335, 690, 385] },
        { new(1, 1), new(1, 1), new(1, 1), new(200, 80), new(-10, -20), [1070, 620, 1270, 700] },
        { new(0, 0), new(0, 0), new(0, 0), new(30, 40), new(5, 6), [5, 6, 35, 46] },
        // Stretched: the size delta is added to the anchors' span.
        { new(0, 0), new(1, 0), new(0.5f, 0), new(-40, 100), new(0, 10), [20, 10, 1260, 110] },
        { new(0.25f, 0.5f), new(0.75f, 1), new(0, 1), Vector2.Zero, Vector2.Zero, [320, 360, 960, 720] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Corners_follow_anchors_pivot_and_size(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored, float[] expected)
    {
        using var host = new TestHost();
        var canvas = host.Build(() => GameObject.CreateUI("Canvas"));
        canvas.AddComponent<Canvas>();
        var rect = host.Build(() => GameObject.CreateUI("Panel", canvas.Transform)).RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchored;

        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        AssertNear(new(expected[0], expected[1]), corners[0]);
        AssertNear(new(expected[0], expected[3]), corners[1]);
        AssertNear(new(expected[2], expected[3]), corners[2]);
        AssertNear(new(expected[2], expected[1]), corners[3]);
    }

    [Fact]
    public void Corners_turn_and_scale_about_the_pivot_through_the_hierarchy()
    {
        using var host = new TestHost();
        var canvas = host.Build(() => GameObject.CreateUI("Canvas"));
        canvas.AddComponent<Canvas>();
        var parent = host.Build(() => GameObject.CreateUI("Parent", canvas.Transform)).RectTransform!;
        parent.SizeDelta = new(400, 200);
        parent.LocalScale = new(2, 2, 1);
        var child = host.Build(() => GameObject.CreateUI("Child", parent)).RectTransform!;
        child.SizeDelta = new(100, 50);
        child.Pivot = new(0, 0);
        child.AnchoredPosition = new(10, 0);
        child.LocalRotation = 90;

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // The pivot sits 10 px right of the parent's centre, doubled by the parent's scale: (660, 360).
        // A quarter turn counter-clockwise sends the child's +x to +y and its +y to -x.
        AssertNear(new(660, 360), corners[0]);
        AssertNear(new(660 - 100, 360), corners[1]);
        AssertNear(new(660 - 100, 360 + 200), corners[2]);
        AssertNear(new(660, 360 + 200), corners[3]);
        Assert.True(child.ContainsScreenPoint(new(600, 400)));
        Assert.False(child.ContainsScreenPoint(new(700, 400)));
    }

    [Fact]
    public void Local_position_and_anchored_position_stay_one_placement()
    {
        using var host = new TestHost();
        var canvas = host.Build(() => GameObject.CreateUI("Canvas"));
        canvas.AddComponent<Canvas>();
        var parent = host.Build(() => GameObject.CreateUI("Parent", canvas.Transform)).RectTransform!;
        parent.SizeDelta = new(400, 200);
        var child = host.Build(() => GameObject.CreateUI("Child", parent)).RectTransform!;
        child.AnchorMin = child.AnchorMax = new(1, 1);
        child.SizeDelta = new(20, 20);
        child.AnchoredPosition = new(-10, -10);
        Assert.Equal(new Vector3(190, 90, 0), child.LocalPosition);

        // A tween moves the local position: the anchored position moves by as much.
        child.LocalPosition = new Vector3(150, 80, 0);
        Assert.Equal(new Vector2(-50, -20), child.AnchoredPosition);

        // The parent grows: a child anchored to its corner goes along, keeping its anchored position.
        parent.SizeDelta = new(600, 300);
        Assert.Equal(new Vector3(250, 130, 0), child.LocalPosition);
        Assert.Equal(new Vector2(-50, -20), child.AnchoredPosition);
        Assert.Equal(new Vector2(640 + 250, 360 + 130), new Vector2(child.Position.X, child.Position.Y));

        // Moved under another parent without keeping its world place: same anchored layout there.
        var other = host.Build(() => GameObject.CreateUI("Other", canvas.Transform)).RectTransform!;
        other.SizeDelta = new(100, 100);
        child.SetParent(other, worldPositionStays: false);
        Assert.Equal(new Vector3(0, 30, 0), child.LocalPosition);
    }

    [Fact]
    public void A_template_copy_keeps_the_template_layout_under_a_parent_of_another_size()
    {
        using var host = new TestHost();
        var template = host.Build(() => GameObject.CreateTemplate("Row", ui: true));
        var row = template.RectTransform!;
        row.AnchorMin = new(0, 1);
        row.AnchorMax = new(1, 1);
        row.Pivot = new(0.5f, 1);
        row.SizeDelta = new(-20, 60);
        row.AnchoredPosition = new(0, -5);
        var label = host.Build(() => GameObject.CreateChild("Label", row, ui: true)).RectTransform!;
        label.AnchorMin = label.AnchorMax = new(0, 0.5f);
        label.Pivot = new(0, 0.5f);
        label.SizeDelta = new(200, 40);
        label.AnchoredPosition = new(8, 0);

        var canvas = host.Build(() => GameObject.CreateUI("Canvas"));
        canvas.AddComponent<Canvas>();
        var list = host.Build(() => GameObject.CreateUI("List", canvas.Transform)).RectTransform!;
        list.SizeDelta = new(500, 400);
        var copy = host.Build(() => GameObject.Instantiate(template, list));

        var copyRow = copy.RectTransform!;
        var copyLabel = copy.Transform.GetChild(0) as RectTransform;
        Assert.Equal(new Vector2(480, 60), copyRow.Size);
        Assert.Equal(new Vector2(0, -5), copyRow.AnchoredPosition);
        Assert.Equal(new Vector2(8, 0), copyLabel!.AnchoredPosition);
        var corners = new Vector3[4];
        copyLabel.GetWorldCorners(corners);
        // The list spans 390..890 x 160..560; the row hangs 5 px under its top, inset 10 px each side.
        AssertNear(new(400 + 8, 560 - 5 - 30 - 20), corners[0]);
        AssertNear(new(400 + 8 + 200, 560 - 5 - 30 + 20), corners[2]);
    }

    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-3, $"expected {expected}, got {actual}");
    }
}
