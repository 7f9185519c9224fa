using System.Numerics;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.UI;

public class CanvasSystemTests
{
    [Fact]
    public void Canvases_draw_back_to_front_by_sorting_order_then_hierarchy_and_children_over_parents()
    {
        using var host = new TestHost();
        var popup = Canvas(host, "Popup", sortingOrder: 10);
        var hud = Canvas(host, "Hud", sortingOrder: 0);
        var menu = Canvas(host, "Menu", sortingOrder: 0);
        var hidden = Canvas(host, "Hidden", sortingOrder: 5);
        Quad(host, popup, "popup");
        var bar = Quad(host, hud, "bar");
        Quad(host, bar, "bar-icon");
        Quad(host, hud, "coins");
        Quad(host, menu, "menu");
        Quad(host, hidden, "hidden");
        hidden.SetActive(false);

        host.Step();

        Assert.Equal(["bar", "bar-icon", "coins", "menu", "popup"], host.World.Frame.Interface.Select(i => i.Texture!.Name));
        Assert.Equal(["Hud", "Menu", "Popup"], host.World.Canvases.Canvases.Select(c => c.Name));
    }

    [Fact]
    public void Images_and_labels_become_quads_and_text_items_in_screen_pixels()
    {
        using var host = new TestHost();
        var canvas = Canvas(host, "Canvas", 0);
        var bar = host.Build(() => GameObject.CreateUI("Bar", canvas.Transform));
        bar.RectTransform!.SizeDelta = new(200, 20);
        var image = bar.AddComponent<Image>();
        image.Color = Color.Hex("#336699");
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 1.7f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = 0.25f;

        var title = host.Build(() => GameObject.CreateUI("Title", canvas.Transform));
        title.RectTransform!.SizeDelta = new(400, 60);
        title.RectTransform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var label = title.AddComponent<UILabel>();
        label.Text = "Level <b>3</b>";
        label.FontSize = 40;
        label.Alignment = TextAlignment.MiddleLeft;

        host.Step();

        var items = host.World.Frame.Interface;
        Assert.Equal(2, items.Count);
        var quad = items[0];
        Assert.Equal(DrawKind.Quad, quad.Kind);
        Assert.Null(quad.Texture);
        Assert.Equal(new Vector2(540, 350), quad.BottomLeft);
        Assert.Equal(new Vector2(740, 370), quad.TopRight);
        Assert.Equal(0.25f, quad.FillAmount);
        Assert.Equal(image.Color, quad.Color);

        var text = items[1];
        Assert.Equal(DrawKind.Text, text.Kind);
        Assert.Equal(2, text.Runs!.Length);
        Assert.Equal(60, text.FontSize);
        Assert.Equal(TextAlignment.MiddleLeft, text.Alignment);
        Assert.Equal(new Vector2(640 - 300, 360 - 45), text.BottomLeft);
        Assert.Equal(new Vector2(640 + 300, 360 + 45), text.TopRight);
    }

    [Fact]
    public void A_steady_hud_allocates_nothing_per_frame_once_warm()
    {
        using var host = new TestHost();
        var canvas = Canvas(host, "Hud", 0);
        var bar = host.Build(() => GameObject.CreateUI("Bar", canvas.Transform));
        bar.RectTransform!.AnchorMin = new(0, 1);
        bar.RectTransform.AnchorMax = new(1, 1);
        bar.RectTransform.Pivot = new(0.5f, 1);
        bar.RectTransform.SizeDelta = new(0, 80);
        bar.AddComponent<Image>();
        var dots = host.Build(() => GameObject.CreateUI("Dots", bar.Transform));
        dots.RectTransform!.SizeDelta = new(400, 40);
        var row = dots.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildAlignment = TextAlignment.MiddleCenter;
        for (var i = 0; i < 7; i++)
        {
            var dot = host.Build(() => GameObject.CreateUI($"Dot{i}", dots.Transform));
            dot.RectTransform!.SizeDelta = new(30, 30);
            dot.AddComponent<Image>().PreserveAspect = true;
        }
        var title = host.Build(() => GameObject.CreateUI("Title", bar.Transform));
        title.AddComponent<UILabel>().Text = "<b>Level</b> <color=#FFCC00>12</color>";
        var exit = host.Build(() => GameObject.CreateUI("ExitButton", bar.Transform));
        exit.RectTransform!.AnchoredPosition = new(-500, 0);
        exit.AddComponent<Image>();
        var clicks = 0;
        exit.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var exitCentre = new Vector2(140, 680);

        var frame = 0;
        void Frame()
        {
            var i = frame++;
            if (i % 20 == 0) host.Input.Enqueue(InputEvent.Down(exitCentre.X, exitCentre.Y));
            if (i % 20 == 5) host.Input.Enqueue(InputEvent.Move(exitCentre.X + 1, exitCentre.Y));
            if (i % 20 == 10) host.Input.Enqueue(InputEvent.Up(exitCentre.X + 1, exitCentre.Y));
            if (i % 40 == 15) host.Input.Enqueue(InputEvent.WheelAt(1, 640, 400));
            host.Step();
        }

        for (var i = 0; i < 200; i++) Frame();
        var allocated = Allocations.InSteps(400, Frame);

        Assert.Equal(0, allocated);
        Assert.Equal(30, clicks);
        Assert.Equal(10, host.World.Frame.Interface.Count);
    }

    private static GameObject Canvas(TestHost host, string name, int sortingOrder)
    {
        var canvas = host.Build(() => GameObject.CreateUI(name));
        canvas.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return canvas;
    }

    private static GameObject Quad(TestHost host, GameObject parent, string name)
    {
        var quad = host.Build(() => GameObject.CreateUI(name, parent.Transform));
        quad.AddComponent<Image>().Sprite = new Sprite(name, Texture.FromPixels(name, 1, 1, new byte[4]));
        return quad;
    }
}
