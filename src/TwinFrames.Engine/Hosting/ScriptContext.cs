using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Hosting;

/// <summary>What a running script command works with: the world, the host's input path, its screenshots.</summary>
public sealed class ScriptContext
{
    internal ScriptContext(World world, IInputSink input, IScreenshots? screenshots)
    {
        World = world;
        Input = input;
        Screenshots = screenshots;
    }

    public World World { get; internal set; }

    public IInputSink Input { get; internal set; }

    /// <summary>The window's screenshots; null headless.</summary>
    public IScreenshots? Screenshots { get; internal set; }

    /// <summary>The line of the command running now.</summary>
    public int Line { get; internal set; }

    internal bool EndRequested { get; private set; }

    /// <summary>From a script's coordinates (virtual-screen pixels as on a screenshot: origin top-left, y down) to the engine's (origin bottom-left, y up).</summary>
    public static Vector2 FromScript(float x, float y) => new(x, DrawList.VirtualHeight - y);

    /// <summary>From the engine's screen coordinates to a script's.</summary>
    public static Vector2 ToScript(Vector2 engine) => new(engine.X, DrawList.VirtualHeight - engine.Y);

    public void Enqueue(InputEvent e) => Input.Enqueue(e);

    /// <summary>Stops the run with exit code 1 and this message.</summary>
    [DoesNotReturn]
    public void Fail(string message) => throw new ScriptFailedException(message);

    /// <summary>Ends the script after this command: no further command runs.</summary>
    public void EndScript() => EndRequested = true;

    /// <summary>Presses the primary pointer at an engine point, lets one frame run, releases it, lets one more run.</summary>
    public IEnumerable Tap(Vector2 point)
    {
        Enqueue(new InputEvent(InputEventKind.PointerDown, point));
        yield return null;
        Enqueue(new InputEvent(InputEventKind.PointerUp, point));
        yield return null;
    }

    /// <summary>Lets frames run until a wheel or key pinch has lifted its fingers (at least one frame).</summary>
    public IEnumerable UntilPinchDone()
    {
        yield return null;
        while (World.Input.IsPinching) yield return null;
    }
}
