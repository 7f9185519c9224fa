using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Input;

namespace TwinFrames.Testing;

/// <summary>
/// Input for tests through the real path: events go into the host's queue and reach the world in the next
/// frame, as the window's do. Points are the engine's screen coordinates (origin bottom-left, y up); scripts
/// use a screenshot's (origin top-left, y down).
/// </summary>
public static class TestHostInput
{
    /// <summary>Presses pointer <paramref name="pointer"/> (0: the primary pointer) and runs the frame that sees it.</summary>
    public static void Press(this TestHost host, float x, float y, int pointer = InputSystem.PrimaryPointer)
    {
        host.Input.Enqueue(InputEvent.Down(x, y, pointer));
        host.Step();
    }

    public static void MoveTo(this TestHost host, float x, float y, int pointer = InputSystem.PrimaryPointer)
    {
        host.Input.Enqueue(InputEvent.Move(x, y, pointer));
        host.Step();
    }

    public static void Release(this TestHost host, float x, float y, int pointer = InputSystem.PrimaryPointer)
    {
        host.Input.Enqueue(InputEvent.Up(x, y, pointer));
        host.Step();
    }

    /// <summary>Turns the wheel at a point and runs frames until the pinch it stands for has lifted.</summary>
    public static void Wheel(this TestHost host, float notches, float x, float y)
    {
        host.Input.Enqueue(InputEvent.WheelAt(notches, x, y));
        host.Step();
        host.RunUntil(() => !host.World.Input.IsPinching, maxFrames: 120, what: "the wheel pinch to end");
    }

    /// <summary>Presses and releases a key (a pinch for plus and minus) and runs frames until it is over.</summary>
    public static void PressKey(this TestHost host, Key key)
    {
        host.Input.Enqueue(InputEvent.KeyPress(key));
        host.Input.Enqueue(InputEvent.KeyRelease(key));
        host.Step();
        host.RunUntil(() => !host.World.Input.IsPinching, maxFrames: 120, what: "the key pinch to end");
        host.Step();
    }

    /// <summary>Clicks the shown interface button named <paramref name="name"/> at its centre, as the script command <c>press</c> does.</summary>
    public static FrameScript Click(this TestHost host, string name) => host.RunScript($"press {name}");

    /// <summary>
    /// Parses and runs a script in this host, one frame after another, until it ends (or the game quits), with the
    /// world's script commands unless others are given. A malformed script throws <see cref="ScriptParseException"/>;
    /// a failed check shows in the result's exit code and message.
    /// </summary>
    public static FrameScript RunScript(this TestHost host, string text, ScriptCommands? commands = null, int maxFrames = 60 * 60 * 10)
    {
        var script = FrameScript.Parse(text, commands ?? ScriptCommands.For(host.World));
        var frames = 0;
        while (script.BeforeFrame(host.World, host.Input, null))
        {
            host.Step(HeadlessHost.FrameSeconds);
            if (host.World.Application.QuitRequested) break;
            if (++frames > maxFrames) throw new TimeoutException($"The script ran for {maxFrames} frames without ending.");
        }
        return script;
    }
}
