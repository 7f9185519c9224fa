using System.Numerics;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.UI;

public class EventSystemTests
{
    private readonly record struct Heard(string Kind, int Pointer, Vector2 PressPosition, Vector2 Position)
    {
        public override string ToString() => Kind == "click"
            ? $"click {PressPosition.X},{PressPosition.Y}->{Position.X},{Position.Y}"
            : $"{Kind} {Position.X},{Position.Y}";
    }

    /// <summary>A picture panel: pressed from press to release, and a log of what it heard.</summary>
    private sealed class Panel : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public bool isClicked;
        public List<Heard> Log { get; } = [];

        public IEnumerable<string> Heard => Log.Select(h => h.ToString());

        public void OnPointerDown(PointerEventData eventData)
        {
            isClicked = true;
            Log.Add(new("down", eventData.PointerId, eventData.PressPosition, eventData.Position));
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            isClicked = false;
            Log.Add(new("up", eventData.PointerId, eventData.PressPosition, eventData.Position));
        }

        public void OnPointerClick(PointerEventData eventData) =>
            Log.Add(new("click", eventData.PointerId, eventData.PressPosition, eventData.Position));
    }

    private sealed class Watcher : Component
    {
        public Panel? Panel;
        public List<(bool Pressed, bool Clicked)> Seen { get; } = [];

        protected internal override void Update() => Seen.Add((World.Input.PointerPressed, Panel!.isClicked));
    }

    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public int Clicks;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    private static GameObject Canvas(TestHost host, int sortingOrder = 0)
    {
        var canvas = host.Build(() => GameObject.CreateUI("Canvas"));
        canvas.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return canvas;
    }

    private static GameObject Element(TestHost host, GameObject parent, string name, Vector2 centre, Vector2 size)
    {
        var element = host.Build(() => GameObject.CreateUI(name, parent.Transform));
        element.RectTransform!.AnchorMin = element.RectTransform.AnchorMax = Vector2.Zero;
        element.RectTransform.SizeDelta = size;
        element.RectTransform.AnchoredPosition = centre;
        return element;
    }

    [Fact]
    public void A_press_reaches_the_panel_before_the_updates_of_the_same_frame()
    {
        using var host = new TestHost();
        var panel = Element(host, Canvas(host), "Picture", new(300, 300), new(200, 200)).AddComponent<Panel>();
        var watcher = host.Create("ZoomPan").AddComponent<Watcher>();
        watcher.Panel = panel;
        host.Step();

        host.Press(310, 290);
        host.MoveTo(320, 290);
        host.Release(330, 295);

        Assert.Equal([(false, false), (true, true), (false, true), (false, false)], watcher.Seen);
        Assert.Equal(["down 310,290", "up 330,295", "click 310,290->330,295"], panel.Heard);
    }

    [Fact]
    public void The_topmost_element_takes_the_pointer_by_canvas_order_then_hierarchy()
    {
        using var host = new TestHost();
        var front = Canvas(host, sortingOrder: 5);
        var back = Canvas(host, sortingOrder: 0);
        var under = Element(host, back, "Under", new(300, 300), new(200, 200)).AddComponent<Panel>();
        var over = Element(host, front, "Over", new(300, 300), new(50, 50)).AddComponent<Panel>();
        var laterSibling = Element(host, back, "LaterSibling", new(390, 300), new(40, 40)).AddComponent<Panel>();
        // A label lets the pointer through; an image does not.
        Element(host, front, "Caption", new(250, 300), new(40, 40)).AddComponent<UILabel>().Text = "hi";
        var blocker = Element(host, front, "Blocker", new(300, 370), new(40, 40));
        blocker.AddComponent<Image>();

        host.Tap(300, 300);
        host.Tap(250, 300);
        host.Tap(390, 300);
        host.Tap(300, 370);
        Assert.Single(over.Heard, h => h.StartsWith("click"));
        Assert.Single(under.Heard, h => h.StartsWith("click"));
        Assert.Single(laterSibling.Heard, h => h.StartsWith("click"));

        // A disabled canvas takes nothing; what lies under it does.
        front.GetComponent<Canvas>()!.Enabled = false;
        host.Tap(300, 300);
        Assert.Equal(2, under.Heard.Count(h => h.StartsWith("click")));
        Assert.Single(over.Heard, h => h.StartsWith("click"));
    }

    [Fact]
    public void Press_on_one_element_and_release_on_another_releases_the_first_without_a_click()
    {
        using var host = new TestHost();
        var canvas = Canvas(host);
        var left = Element(host, canvas, "Left", new(200, 300), new(100, 100)).AddComponent<Panel>();
        var right = Element(host, canvas, "Right", new(600, 300), new(100, 100)).AddComponent<Panel>();

        host.Press(200, 300);
        host.Release(600, 300);
        Assert.Equal(["down 200,300", "up 600,300"], left.Heard);
        Assert.Empty(right.Heard);
        Assert.False(left.isClicked);

        // Dragging off and back onto the pressed element still clicks it.
        host.Press(200, 300);
        host.MoveTo(600, 300);
        host.Release(205, 300);
        Assert.Equal("click 200,300->205,300", left.Heard.Last());
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handling_ancestor()
    {
        using var host = new TestHost();
        var canvas = Canvas(host);
        var button = Element(host, canvas, "Button", new(300, 300), new(200, 80));
        var clicks = button.AddComponent<ClickOnly>();
        var icon = Element(host, button, "Icon", new(20, 40), new(30, 30));
        icon.AddComponent<Image>();

        host.Tap(200 + 20, 260 + 40);
        Assert.Equal(1, clicks.Clicks);
    }

    [Fact]
    public void A_pinch_on_a_picture_presses_and_releases_it_without_a_tap()
    {
        using var host = new TestHost();
        var panel = Element(host, Canvas(host), "Picture", new(400, 360), new(600, 500)).AddComponent<Panel>();
        host.Input.Enqueue(InputEvent.WheelAt(1, 400, 360));
        host.Step();
        Assert.True(panel.isClicked);
        host.RunUntil(() => !host.World.Input.IsPinching, maxFrames: 30);

        Assert.Equal(2, panel.Log.Count(h => h.Kind == "down"));
        Assert.Equal(2, panel.Log.Count(h => h.Kind == "up"));
        Assert.DoesNotContain(panel.Log, h => h.Pointer == InputSystem.PrimaryPointer);
        Assert.False(panel.isClicked);
        // Each finger ends on the panel, so it clicks it; the game's tap rule rejects it, for it moved over 10 px.
        Assert.All(panel.Log.Where(h => h.Kind == "click"), h => Assert.True(Vector2.Distance(h.PressPosition, h.Position) > 10));
    }

    [Fact]
    public void A_button_clicks_only_while_interactable_and_looks_pressed_while_held()
    {
        using var host = new TestHost();
        var canvas = Canvas(host);
        var element = Element(host, canvas, "HintButton", new(640, 100), new(160, 60));
        var image = element.AddComponent<Image>();
        var button = element.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        host.Press(640, 100);
        Assert.True(button.IsPressed);
        Assert.True(host.World.Frame.Interface[0].Color.R < 0.9f);
        host.Release(640, 100);
        Assert.Equal(1, clicks);
        Assert.Equal(Color.White, host.World.Frame.Interface[0].Color);

        button.Interactable = false;
        host.Tap(640, 100);
        Assert.Equal(1, clicks);
        Assert.True(host.World.Frame.Interface[0].Color.A < 1);
        _ = image;
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        using var host = new TestHost();
        var element = Element(host, Canvas(host), "Broken", new(100, 100), new(50, 50));
        element.AddComponent<Button>().OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        var watcher = host.Create("After").AddComponent<Watcher>();
        watcher.Panel = new Panel();

        host.Tap(100, 100);

        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.Contains("boom"));
        Assert.Equal(2, watcher.Seen.Count);
    }
}
