using System.Collections;
using System.Numerics;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.UI;

namespace TwinFrames.Engine.Hosting;

/// <summary>The script commands every run has.</summary>
internal static class EngineScriptCommands
{
    public static void AddTo(ScriptCommands commands)
    {
        commands.Add("wait", "SECONDS", args =>
        {
            var seconds = args.FloatWithin(0, 0, ScriptLimits.MaxWaitSeconds);
            return context => Wait(context, seconds);
        });
        commands.Add("frames", "N", args =>
        {
            var count = args.IntWithin(0, 0, ScriptLimits.MaxFrames);
            return _ => Frames(count);
        });
        commands.Add("down", "X Y", args => Pointer(args, InputEventKind.PointerDown));
        commands.Add("move", "X Y", args => Pointer(args, InputEventKind.PointerMove));
        commands.Add("up", "X Y", args => Pointer(args, InputEventKind.PointerUp));
        commands.Add("tap", "X Y", args =>
        {
            var point = ScriptContext.FromScript(Coordinate(args, 0), Coordinate(args, 1));
            return context => context.Tap(point);
        });
        commands.Add("wheel", "NOTCHES X Y", args =>
        {
            var notches = args.FloatWithin(0, -ScriptLimits.MaxWheelNotches, ScriptLimits.MaxWheelNotches);
            if (notches == 0) throw args.Error("NOTCHES must not be 0");
            var point = ScriptContext.FromScript(Coordinate(args, 1), Coordinate(args, 2));
            return context => Wheel(context, notches, point);
        });
        commands.Add("key", "NAME", args =>
        {
            var key = ParseKey(args);
            return context => PressKey(context, key);
        });
        commands.Add("shot", "FILE.png", args =>
        {
            var file = args.Text(0);
            if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw args.Error($"FILE must name a .png file, got '{file}'");
            return context => Shot(context, file);
        });
        commands.AddCheck("quit", "", _ => context =>
        {
            context.World.Application.Quit();
            context.EndScript();
        });
        commands.Add("press", "NAME", args =>
        {
            var name = args.Text(0);
            return context => Press(context, name);
        });
        commands.AddCheck("expect scene", "NAME", args =>
        {
            var name = args.Text(0);
            return context =>
            {
                var scene = context.World.Scenes.ActiveScene.Name;
                if (scene != name) context.Fail($"expected the scene '{name}', but the scene is '{scene}'");
            };
        });
    }

    private static float Coordinate(ScriptArguments args, int index) => args.FloatWithin(index, -ScriptLimits.MaxCoordinate, ScriptLimits.MaxCoordinate);

    private static IEnumerable Wait(ScriptContext context, float seconds)
    {
        // Real time, so that a wait means the same with the game paused (time scale 0) as without.
        var until = context.World.Time.UnscaledTime + seconds - 1e-6;
        while (context.World.Time.UnscaledTime < until) yield return null;
    }

    private static IEnumerable Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return null;
    }

    private static ScriptAction Pointer(ScriptArguments args, InputEventKind kind)
    {
        var point = ScriptContext.FromScript(Coordinate(args, 0), Coordinate(args, 1));
        return context => PointerOnce(context, new InputEvent(kind, point));
    }

    private static IEnumerable PointerOnce(ScriptContext context, InputEvent e)
    {
        context.Enqueue(e);
        yield return null;
    }

    private static IEnumerable Wheel(ScriptContext context, float notches, Vector2 point)
    {
        context.Enqueue(InputEvent.WheelAt(notches, point.X, point.Y));
        foreach (var frame in context.UntilPinchDone()) yield return frame;
    }

    private static Key ParseKey(ScriptArguments args)
    {
        var name = args.Text(0);
        if (string.Equals(name, "back", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(name, out _)) return key;
        var known = string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).Select(n => n.ToLowerInvariant()));
        throw args.Error($"unknown key '{name}' (known: {known}, back)");
    }

    private static IEnumerable PressKey(ScriptContext context, Key key)
    {
        context.Enqueue(InputEvent.KeyPress(key));
        context.Enqueue(InputEvent.KeyRelease(key));
        foreach (var frame in context.UntilPinchDone()) yield return frame;
    }

    private static IEnumerable Shot(ScriptContext context, string file)
    {
        if (context.Screenshots is null)
        {
            Log.Info($"shot {file}: skipped, there is no window");
            yield break;
        }
        var path = Path.GetFullPath(file);
        try
        {
            context.Screenshots.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            context.Fail($"cannot save the screenshot {path}: {e.Message}");
        }
        Log.Info($"shot {path}");
    }

    private static IEnumerable Press(ScriptContext context, string name)
    {
        var button = FindButton(context, name);
        // The button may have been shown since the last frame was laid out.
        context.World.Canvases.ForceLayout();
        var rect = button.GameObject.RectTransform!;
        rect.GetWorldCorners(out var bottomLeft, out _, out var topRight, out _);
        var centre = (bottomLeft + topRight) / 2;
        var hit = context.World.Events.RaycastTop(centre);
        if (EventSystem.ClickHandlerFor(hit) != button.GameObject)
            context.Fail($"press {name}: the button is covered by '{hit?.Name ?? "nothing"}' at its centre");
        foreach (var frame in context.Tap(centre)) yield return frame;
    }

    private static Button FindButton(ScriptContext context, string name)
    {
        var hidden = false;
        foreach (var gameObject in context.World.Scenes.AllObjects())
        {
            if (gameObject.Name != name || gameObject.GetComponent<Button>() is not { } button) continue;
            if (!button.IsActiveAndEnabled || gameObject.RectTransform is null || gameObject.GetComponentInParent<Canvas>() is not { IsActiveAndEnabled: true })
            {
                hidden = true;
                continue;
            }
            if (!button.Interactable) context.Fail($"press {name}: the button is not interactable");
            return button;
        }
        context.Fail(hidden ? $"press {name}: the button is hidden" : $"press {name}: there is no button named '{name}'");
        return null!;
    }
}
