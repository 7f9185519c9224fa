using System.Numerics;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.UI;

public sealed class KeyboardFocusTests
{
    private sealed class Screen
    {
        public required TestHost Host { get; init; }
        public Dictionary<string, Button> Buttons { get; } = [];
        public List<string> Clicked { get; } = [];
        public GameObject Cover { get; set; } = null!;

        public string? Focused => Host.World.Events.Focus.Focused?.GameObject.Name;

        public void Key(Key key, bool shift = false)
        {
            if (shift) Host.Input.Enqueue(InputEvent.KeyPress(Engine.Input.Key.Shift));
            Host.Input.Enqueue(InputEvent.KeyPress(key));
            Host.Step();
            Host.Input.Enqueue(InputEvent.KeyRelease(key));
            if (shift) Host.Input.Enqueue(InputEvent.KeyRelease(Engine.Input.Key.Shift));
            Host.Step();
        }
    }

    // A top row A B C, a bottom row D E, a hidden H, a disabled X; a panel covers E while it is shown.
    private static Screen Build(TestHost host)
    {
        var screen = new Screen { Host = host };
        host.Build(() =>
        {
            var canvas = GameObject.CreateUI("Canvas");
            canvas.RectTransform!.Stretch();
            canvas.AddComponent<Canvas>();
            void Add(string name, float x, float y, bool active = true, bool interactable = true)
            {
                var gameObject = GameObject.CreateUI(name, canvas.Transform);
                var rect = gameObject.RectTransform!;
                rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
                rect.SizeDelta = new Vector2(100, 60);
                rect.AnchoredPosition = new Vector2(x, y);
                gameObject.AddComponent<Image>();
                var button = gameObject.AddComponent<Button>();
                button.Interactable = interactable;
                button.OnClick.AddListener(() => screen.Clicked.Add(name));
                gameObject.SetActive(active);
                screen.Buttons[name] = button;
            }
            Add("A", 200, 600);
            Add("B", 640, 605);
            Add("C", 1000, 600);
            Add("H", 400, 400, active: false);
            Add("X", 800, 400, interactable: false);
            Add("D", 300, 200);
            Add("E", 900, 200);
            var cover = GameObject.CreateUI("Cover", canvas.Transform);
            var coverRect = cover.RectTransform!;
            coverRect.AnchorMin = coverRect.AnchorMax = Vector2.Zero;
            coverRect.SizeDelta = new Vector2(300, 300);
            coverRect.AnchoredPosition = new Vector2(900, 200);
            cover.AddComponent<Image>();
            cover.SetActive(false);
            screen.Cover = cover;
            return cover;
        });
        host.Step();
        return screen;
    }

    [Fact]
    public void Tab_goes_through_the_reachable_buttons_in_reading_order_and_wraps_both_ways()
    {
        using var host = new TestHost();
        var screen = Build(host);
        Assert.Null(screen.Focused);
        var order = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            screen.Key(Key.Tab);
            order.Add(screen.Focused);
        }
        Assert.Equal(["A", "B", "C", "D", "E", "A"], order);
        screen.Key(Key.Tab, shift: true);
        Assert.Equal("E", screen.Focused);

        // A panel over E takes it out of reach; the focus on it is lost at once.
        screen.Cover.SetActive(true);
        host.Step();
        Assert.Null(screen.Focused);
        Assert.Equal(["A", "B", "C", "D"], host.World.Events.Focus.Focusable().Select(b => b.GameObject.Name));
    }

    [Fact]
    public void Arrows_go_to_the_nearest_button_that_way_and_stop_at_the_edge()
    {
        using var host = new TestHost();
        var screen = Build(host);
        screen.Key(Key.Down);
        Assert.Equal("A", screen.Focused);
        (Key Key, string Expected)[] path = [(Key.Right, "B"), (Key.Right, "C"), (Key.Right, "C"), (Key.Down, "E"), (Key.Left, "D"), (Key.Up, "A"), (Key.Up, "A")];
        foreach (var (key, expected) in path)
        {
            screen.Key(key);
            Assert.Equal(expected, screen.Focused);
        }
    }

    [Fact]
    public void Enter_and_space_click_the_focused_button_and_a_mouse_press_drops_the_focus()
    {
        using var host = new TestHost();
        var screen = Build(host);
        screen.Key(Key.Enter);
        Assert.Empty(screen.Clicked);
        screen.Key(Key.Tab);
        screen.Key(Key.Enter);
        screen.Key(Key.Tab);
        screen.Key(Key.Space);
        Assert.Equal(["A", "B"], screen.Clicked);

        var drawn = host.World.Frame.Interface.Count;
        host.Tap(20, 20);
        Assert.Null(screen.Focused);
        Assert.True(host.World.Frame.Interface.Count < drawn, "the focus ring is drawn only while a button has the focus");
        screen.Key(Key.Enter);
        Assert.Equal(["A", "B"], screen.Clicked);
    }
}
