using System.Collections;
using System.Diagnostics;
using System.Globalization;
using TwinFrames.Engine;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Ads;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Game;

namespace TwinFrames.Game.Menu;

/// <summary>
/// Script commands for the boot and the platform services: <c>wait-for scene NAME</c>, <c>wait-for open NAME</c>,
/// <c>wait-for closed NAME</c> and <c>wait-for usable NAME</c> let frames pass until the scene is active, the panel is open
/// or closed, or the button is shown and interactable, <c>wait-for state NAME</c> until the level is in that state, <c>wait-for found N</c> and <c>wait-for errors N</c>
/// until the level has that many finds or errors (a minute of game time at most), and
/// <c>expect progress N</c> checks the boot bar's value, <c>expect update STATE</c> the update check, <c>expect consent done|pending</c> the consent step and
/// <c>expect review ready|none</c> whether a store review flow is prepared. The waits keep the game's clock from running ahead of
/// real time, because the services answer in real time: a headless run then sees what a player would.
/// </summary>
public static class BootScriptCommands
{
    public const double WaitLimitSeconds = 60;

    /// <summary>Adds the commands once; a world set up a second time keeps the ones it has.</summary>
    public static void AddTo(ScriptCommands commands)
    {
        if (commands.Contains("wait-for scene")) return;
        commands.Add("wait-for scene", "NAME", args =>
        {
            var name = args.Text(0);
            return context => WaitFor(context, $"the scene '{name}'", () => context.World.Scenes.ActiveScene.Name == name);
        });
        commands.Add("wait-for open", "NAME", args =>
        {
            var name = args.Text(0);
            return context => WaitFor(context, $"the panel '{name}' open", () => MenuScriptCommands.FindPanel(context.World, name) is { ActiveInHierarchy: true });
        });
        commands.Add("wait-for closed", "NAME", args =>
        {
            var name = args.Text(0);
            return context => WaitFor(context, $"the panel '{name}' closed", () => MenuScriptCommands.FindPanel(context.World, name) is { ActiveInHierarchy: false });
        });
        commands.Add("wait-for usable", "NAME", args =>
        {
            var name = args.Text(0);
            return context => WaitFor(context, $"the button '{name}' usable", () => MenuScriptCommands.FindPanel(context.World, name) is { ActiveInHierarchy: true } shown
                && shown.GetComponent<Button>() is { Interactable: true });
        });
        commands.Add("wait-for found", "N", args =>
        {
            var count = args.NonNegativeInt(0);
            return context => WaitFor(context, $"{count} differences found", () => context.World.FindObjectOfType<GameManager>() is { } gm && gm.cantDiferenciasAct >= count);
        });
        commands.Add("wait-for state", "NAME", args =>
        {
            var name = args.Text(0);
            if (!Enum.TryParse<enmEstadoJuego>(name, out var state) || int.TryParse(name, out _))
                throw args.Error($"NAME must be one of {string.Join(", ", Enum.GetNames<enmEstadoJuego>())}");
            return context => WaitFor(context, $"the state {name}", () => context.World.FindObjectOfType<GameManager>() is { } gm && gm.EstadoJuego == state);
        });
        commands.Add("wait-for errors", "N", args =>
        {
            var count = args.NonNegativeInt(0);
            return context => WaitFor(context, $"{count} errors", () => context.World.FindObjectOfType<GameManager>() is { } gm && gm.cantErrores >= count);
        });
        AddServiceChecks(commands);
        commands.AddCheck("expect progress", "N", args =>
        {
            var value = args.NonNegativeFloat(0);
            return context =>
            {
                var barra = context.World.FindObjectOfType<SplashScreen>()?.progress;
                if (barra is null) context.Fail($"expected the boot bar at {Show(value)}, but there is no boot screen ({GameScriptCommands.Describe(context.World)})");
                if (Math.Abs(barra.Valor - value) > 0.01f) context.Fail($"expected the boot bar at {Show(value)}, but it is at {Show(barra.Valor)}");
            };
        });
    }

    private static void AddServiceChecks(ScriptCommands commands)
    {
        commands.AddCheck("expect review", "ready|none", args =>
        {
            var word = args.Text(0);
            var ready = word switch
            {
                "ready" => true,
                "none" => false,
                _ => throw args.Error($"expected ready or none, got '{word}'"),
            };
            return context =>
            {
                var actual = GlobalDataManager.Exists && GlobalDataManager.Instance.ReviewReady;
                if (actual != ready) context.Fail($"expected the review flow {word}, but it is {(actual ? "ready" : "none")} ({GameScriptCommands.Describe(context.World)})");
            };
        });
        commands.AddCheck("expect update", "STATE", args =>
        {
            var text = args.Text(0);
            if (!Enum.TryParse<enmEstadoUpdateApp>(text, ignoreCase: false, out var state) || int.TryParse(text, out _))
                throw args.Error($"unknown update state '{text}' (known: {string.Join(", ", Enum.GetNames<enmEstadoUpdateApp>())})");
            return context =>
            {
                var update = context.World.FindObjectOfType<UpdateManager>();
                if (update is null) context.Fail($"expected the update check {state}, but there is no update check ({GameScriptCommands.Describe(context.World)})");
                if (update.EstadoUpdate != state) context.Fail($"expected the update check {state}, but it is {update.EstadoUpdate}");
            };
        });
        commands.AddCheck("expect consent", "done|pending", args =>
        {
            var word = args.Text(0);
            var done = word switch
            {
                "done" => true,
                "pending" => false,
                _ => throw args.Error($"expected done or pending, got '{word}'"),
            };
            return context =>
            {
                var consent = context.World.FindObjectOfType<UmpManager>();
                if (consent is null) context.Fail($"expected the consent step {word}, but there is no consent step ({GameScriptCommands.Describe(context.World)})");
                if (consent.ConsetCheck != done) context.Fail($"expected the consent step {word}, but it is {(consent.ConsetCheck ? "done" : "pending")}");
            };
        });
    }

    private static string Show(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    internal static IEnumerable WaitFor(ScriptContext context, string what, Func<bool> holds)
    {
        var world = context.World;
        var start = world.Time.UnscaledTime;
        var wall = Stopwatch.StartNew();
        while (!holds())
        {
            var waited = world.Time.UnscaledTime - start;
            if (waited >= WaitLimitSeconds) context.Fail($"waited {WaitLimitSeconds:0} s for {what}, but: {GameScriptCommands.Describe(world)}");
            var ahead = waited - wall.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.05)));
            yield return null;
        }
    }
}
