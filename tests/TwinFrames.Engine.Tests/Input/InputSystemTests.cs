using System.Numerics;
using TwinFrames.Engine.Input;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Input;

public class InputSystemTests
{
    [Fact]
    public void A_click_inside_one_queue_still_gives_a_pressed_frame_then_a_released_frame_and_loses_nothing()
    {
        using var host = new TestHost();
        var input = host.World.Input;
        // Two quick clicks and a key tap, all between two frames.
        host.Input.Enqueue(InputEvent.Down(10, 20));
        host.Input.Enqueue(InputEvent.Up(12, 20));
        host.Input.Enqueue(InputEvent.Down(30, 40));
        host.Input.Enqueue(InputEvent.Up(30, 40));
        host.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        host.Input.Enqueue(InputEvent.KeyRelease(Key.Escape));

        var frames = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            frames.Add($"{(input.PointerPressed ? "pressed " : "")}{(input.PointerHeld ? "held " : "")}{(input.PointerReleased ? "released " : "")}" +
                       $"{(input.GetKeyDown(Key.Escape) ? "esc-down " : "")}{(input.GetKeyUp(Key.Escape) ? "esc-up " : "")}@{input.PointerPosition.X}");
        }

        Assert.Equal(
        [
            "pressed held @10",
            "released @12",
            "pressed held @30",
            "released esc-down @30",
            "esc-up @30",
            "@30",
        ], frames);
    }

    [Fact]
    public void The_primary_pointer_is_touch_0_while_held_and_fingers_report_movement_and_phase()
    {
        using var host = new TestHost();
        var input = host.World.Input;

        host.Input.Enqueue(InputEvent.Move(5, 5));
        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(new Vector2(5, 5), input.PointerPosition);

        host.Input.Enqueue(InputEvent.Down(100, 100, pointer: 7));
        host.Input.Enqueue(InputEvent.Down(50, 50));
        host.Step();
        Assert.Equal([new Touch(0, new(50, 50), Vector2.Zero, TouchPhase.Began), new Touch(7, new(100, 100), Vector2.Zero, TouchPhase.Began)], input.Touches);
        Assert.True(input.PointerPressed);

        host.Input.Enqueue(InputEvent.Move(60, 45));
        host.Step();
        Assert.Equal([new Touch(0, new(60, 45), new(10, -5), TouchPhase.Moved), new Touch(7, new(100, 100), Vector2.Zero, TouchPhase.Stationary)], input.Touches);

        host.Input.Enqueue(InputEvent.Up(60, 45));
        host.Input.Enqueue(InputEvent.Up(104, 100, pointer: 7));
        host.Step();
        Assert.Equal([new Touch(0, new(60, 45), Vector2.Zero, TouchPhase.Ended), new Touch(7, new(104, 100), new(4, 0), TouchPhase.Ended)], input.Touches);
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);

        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.PointerReleased);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    [InlineData(2.5f, true)]
    public void A_wheel_notch_is_a_pinch_of_two_fingers_that_each_move_more_than_a_tap_and_lift(float notches, bool apart)
    {
        using var host = new TestHost();
        var input = host.World.Input;
        host.Input.Enqueue(InputEvent.WheelAt(notches, 400, 300));

        var first = new Dictionary<int, Vector2>();
        var last = new Dictionary<int, Vector2>();
        var distances = new List<float>();
        var phases = new List<string>();
        for (var frame = 0; frame < 30 && (frame == 0 || input.IsPinching); frame++)
        {
            host.Step();
            if (input.TouchCount == 0) continue;
            Assert.Equal(2, input.TouchCount);
            foreach (var touch in input.Touches)
            {
                Assert.NotEqual(InputSystem.PrimaryPointer, touch.FingerId);
                first.TryAdd(touch.FingerId, touch.Position);
                last[touch.FingerId] = touch.Position;
            }
            var (a, b) = (input.GetTouch(0), input.GetTouch(1));
            distances.Add(Vector2.Distance(a.Position, b.Position));
            phases.Add(a.Phase.ToString());
            // The game's pinch reads the previous positions back from the movement.
            var before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            Assert.Equal(distances.Count == 1 ? distances[0] : distances[^2], before, 3);
        }

        Assert.Equal(2, first.Count);
        foreach (var id in first.Keys)
        {
            Assert.True(Vector2.Distance(first[id], last[id]) > 10, $"finger {id} moved {Vector2.Distance(first[id], last[id])} px");
        }
        Assert.Equal("Began", phases[0]);
        Assert.Equal("Ended", phases[^1]);
        Assert.True(apart ? distances[^1] > distances[0] : distances[^1] < distances[0]);
        Assert.Equal(new Vector2(400, 300), (first.Values.First() + first.Values.Last()) / 2);
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.IsPinching);
    }

    [Fact]
    public void Zoom_keys_pinch_around_the_screen_centre_and_small_wheel_steps_add_up_before_they_pinch()
    {
        using var host = new TestHost();
        var input = host.World.Input;

        host.Input.Enqueue(InputEvent.KeyPress(Key.Plus));
        host.Step();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(InputSystem.ScreenCentre, (input.GetTouch(0).Position + input.GetTouch(1).Position) / 2);
        host.RunUntil(() => !input.IsPinching, maxFrames: 30);

        host.Input.Enqueue(InputEvent.WheelAt(0.2f, 100, 100));
        host.Step();
        Assert.Equal(0, input.TouchCount);
        host.Input.Enqueue(InputEvent.WheelAt(0.2f, 100, 100));
        host.Input.Enqueue(InputEvent.WheelAt(0.2f, 100, 100));
        host.Step();
        Assert.Equal(2, input.TouchCount);
    }

    [Fact]
    public void Keys_go_down_stay_held_and_come_up_in_separate_frames()
    {
        using var host = new TestHost();
        var input = host.World.Input;
        host.Input.Enqueue(InputEvent.KeyPress(Key.Space));
        host.Step();
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKey(Key.Space));
        host.Input.Enqueue(InputEvent.KeyPress(Key.Space));
        host.Step();
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
        host.Input.Enqueue(InputEvent.KeyRelease(Key.Space));
        host.Step();
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
    }
}
