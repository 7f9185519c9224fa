using System.Collections;
using System.Globalization;
using System.Numerics;
using TwinFrames.Engine;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Data;

namespace TwinFrames.Game.Game;

/// <summary>
/// Script commands for playing a level: tap a difference or a clear spot of a picture through that picture's
/// camera (at its current zoom and pan), zoom and drag on a picture, and check the level's state.
/// </summary>
public static class GameScriptCommands
{
    private const int DragFrames = 8;

    public static void AddTo(ScriptCommands commands)
    {
        commands.Add("tap-diff", "K [PICTURE]", args =>
        {
            var marker = args.Int(0);
            if (marker < 1) throw args.Error("K counts markers from 1");
            var picture = Picture(args, 1);
            return context => context.Tap(MarkerOnScreen(context, marker, picture));
        });
        commands.Add("miss", "[PICTURE]", args =>
        {
            var picture = Picture(args, 0);
            return context => context.Tap(ClearSpot(context, picture));
        });
        commands.Add("wheel-on", "PICTURE NOTCHES", args =>
        {
            var picture = Picture(args, 0);
            var notches = args.FloatWithin(1, -ScriptLimits.MaxWheelNotches, ScriptLimits.MaxWheelNotches);
            if (notches == 0) throw args.Error("NOTCHES must not be 0");
            return context => Wheel(context, PictureCentre(context, picture), notches);
        });
        commands.Add("drag-on", "PICTURE DX DY", args =>
        {
            var picture = Picture(args, 0);
            var delta = new Vector2(args.FloatWithin(1, -ScriptLimits.MaxDragPixels, ScriptLimits.MaxDragPixels), -args.FloatWithin(2, -ScriptLimits.MaxDragPixels, ScriptLimits.MaxDragPixels));
            return context => Drag(context, PictureCentre(context, picture), delta);
        });
        commands.AddCheck("expect state", "NAME", args =>
        {
            var name = args.Text(0);
            if (!Enum.TryParse<enmEstadoJuego>(name, out _)) throw args.Error($"NAME must be one of {string.Join(", ", Enum.GetNames<enmEstadoJuego>())}");
            return context => Expect(context, Controller(context)?.EstadoJuego.ToString() == name, $"the state {name}");
        });
        commands.AddCheck("expect found", "N", args =>
        {
            var count = args.NonNegativeInt(0);
            return context => Expect(context, Controller(context)?.cantDiferenciasAct == count, $"{count} found");
        });
        commands.AddCheck("expect errors", "N", args =>
        {
            var count = args.NonNegativeInt(0);
            return context => Expect(context, Controller(context)?.cantErrores == count, $"{count} errors");
        });
    }

    /// <summary>The game as a failed check reports it: scene, state, found, errors, coins and level.</summary>
    public static string Describe(World world)
    {
        var gm = world.FindObjectOfType<GameManager>();
        var data = GlobalDataManager.Exists ? GlobalDataManager.Instance : null;
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv, $"scene {world.Scenes.ActiveScene.Name}, state {(gm is null ? "-" : gm.EstadoJuego.ToString())}, found {(gm is null ? "-" : gm.cantDiferenciasAct.ToString(inv))}, errors {(gm is null ? "-" : gm.cantErrores.ToString(inv))}, coins {(data?.DatosInicializados == true ? data.Coins.ToString(inv) : "-")}, level {(data?.DatosInicializados == true ? data.UltimoNivel.ToString(inv) : "-")}");
    }

    public static void Expect(ScriptContext context, bool holds, string what)
    {
        if (!holds) context.Fail($"expected {what}, but: {Describe(context.World)}");
    }

    private static int Picture(ScriptArguments args, int index)
    {
        if (!args.Has(index)) return 1;
        var picture = args.Int(index);
        if (picture is not (1 or 2)) throw args.Error("PICTURE is 1 or 2");
        return picture;
    }

    private static GameManager? Controller(ScriptContext context) => context.World.FindObjectOfType<GameManager>();

    private static GameManager RequireController(ScriptContext context) =>
        Controller(context) ?? throw new ScriptFailedException($"there is no level being played ({Describe(context.World)})");

    private static Camera CameraOf(ScriptContext context, int picture)
    {
        var gm = RequireController(context);
        return (picture == 1 ? gm.Camera1 : gm.Camera2) ?? throw new ScriptFailedException($"picture {picture} has no camera");
    }

    private static Vector2 MarkerOnScreen(ScriptContext context, int marker, int picture)
    {
        var gm = RequireController(context);
        if (marker > gm.points.Length) context.Fail($"the level has {gm.points.Length} markers, not {marker} ({Describe(context.World)})");
        var world = gm.points[marker - 1].Transform.Position;
        var screen = CameraOf(context, picture).WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private static Vector2 PictureCentre(ScriptContext context, int picture)
    {
        var rect = CameraOf(context, picture).PixelRect;
        return rect.Center;
    }

    // The first point of a coarse grid over the picture's view that no marker covers.
    private static Vector2 ClearSpot(ScriptContext context, int picture)
    {
        var camera = CameraOf(context, picture);
        var rect = camera.PixelRect;
        const int Steps = 24;
        for (var j = 1; j < Steps; j++)
        {
            for (var i = 1; i < Steps; i++)
            {
                var screen = new Vector2(rect.X + rect.Width * i / Steps, rect.Y + rect.Height * j / Steps);
                var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
                if (context.World.Physics.OverlapPoint(new Vector2(world.X, world.Y), 1 << LevelItem.MarkerLayer) is null) return screen;
            }
        }
        context.Fail($"no spot of picture {picture} lies outside every marker");
        return default;
    }

    private static IEnumerable Wheel(ScriptContext context, Vector2 at, float notches)
    {
        context.Enqueue(InputEvent.WheelAt(notches, at.X, at.Y));
        foreach (var frame in context.UntilPinchDone()) yield return frame;
    }

    private static IEnumerable Drag(ScriptContext context, Vector2 from, Vector2 delta)
    {
        context.Enqueue(InputEvent.Down(from.X, from.Y));
        yield return null;
        for (var i = 1; i <= DragFrames; i++)
        {
            var at = from + delta * i / DragFrames;
            context.Enqueue(InputEvent.Move(at.X, at.Y));
            yield return null;
        }
        var end = from + delta;
        context.Enqueue(InputEvent.Up(end.X, end.Y));
        yield return null;
    }
}
