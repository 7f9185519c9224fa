using System.Numerics;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Input;

public class InputCaptureTests
{
    [Fact]
    public void A_capture_hides_touches_pointer_and_keys_from_the_game_while_the_interface_still_gets_its_clicks()
    {
        using var host = new TestHost();
        var input = host.World.Input;
        var clicks = 0;
        host.Build(() =>
        {
            var canvas = GameObject.CreateUI("Overlay");
            canvas.AddComponent<Canvas>();
            var button = GameObject.CreateUI("Button", canvas.Transform);
            button.RectTransform!.Stretch();
            button.AddComponent<Image>();
            button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            return button;
        });
        host.Input.Enqueue(InputEvent.Move(40, 50));
        host.Step();

        var capture = input.Capture();
        Assert.True(input.IsCaptured);
        host.Input.Enqueue(InputEvent.Down(300, 200));
        host.Input.Enqueue(InputEvent.Down(320, 220, pointer: 5));
        host.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        host.Step();
        Assert.False(input.PointerPressed);
        Assert.False(input.PointerHeld);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(new Vector2(40, 50), input.PointerPosition);

        host.Input.Enqueue(InputEvent.Up(300, 200));
        host.Step();
        Assert.False(input.PointerReleased);
        Assert.Equal(1, clicks);

        // Released the capture while a finger and a key are still down: their ends stay hidden too.
        capture.Dispose();
        capture.Dispose();
        Assert.False(input.IsCaptured);
        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.GetKey(Key.Escape));
        host.Input.Enqueue(InputEvent.Up(320, 220, pointer: 5));
        host.Input.Enqueue(InputEvent.KeyRelease(Key.Escape));
        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.GetKeyUp(Key.Escape));

        // Fresh input after the capture is the game's again.
        host.Input.Enqueue(InputEvent.Down(100, 100));
        host.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        host.Step();
        Assert.True(input.PointerPressed);
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Vector2(100, 100), input.PointerPosition);
    }

    [Fact]
    public void A_capture_taken_mid_frame_hides_what_the_frame_already_read_and_nested_captures_release_with_the_last()
    {
        using var host = new TestHost();
        var input = host.World.Input;
        host.Input.Enqueue(InputEvent.Down(10, 10));
        host.Step();
        Assert.True(input.PointerPressed);

        var outer = input.Capture();
        Assert.False(input.PointerPressed);
        Assert.Equal(0, input.TouchCount);

        var inner = input.Capture();
        outer.Dispose();
        Assert.True(input.IsCaptured);
        inner.Dispose();
        Assert.False(input.IsCaptured);
    }
}
