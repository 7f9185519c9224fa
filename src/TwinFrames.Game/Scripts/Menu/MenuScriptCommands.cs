using TwinFrames.Engine;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Objects;
using TwinFrames.Game.Data;
using TwinFrames.Game.Game;

namespace TwinFrames.Game.Menu;

/// <summary>
/// Script checks for the menus and the player's progress: whether a panel is open (its object active in
/// the hierarchy), the coin balance and the number of completed levels. A failed check shows the game's state.
/// </summary>
public static class MenuScriptCommands
{
    /// <summary>Adds the checks once; a world set up a second time keeps the ones it has.</summary>
    public static void AddTo(ScriptCommands commands)
    {
        if (commands.Contains("expect open")) return;
        commands.AddCheck("expect open", "NAME", args =>
        {
            var name = args.Text(0);
            return context => ExpectPanel(context, name, open: true);
        });
        commands.AddCheck("expect closed", "NAME", args =>
        {
            var name = args.Text(0);
            return context => ExpectPanel(context, name, open: false);
        });
        commands.AddCheck("expect coins", "N", args =>
        {
            var coins = args.NonNegativeInt(0);
            return context => Expect(context, Datos()?.Coins == coins, $"{coins} coins");
        });
        commands.AddCheck("expect level", "N", args =>
        {
            var level = args.NonNegativeInt(0);
            return context => Expect(context, Datos()?.UltimoNivel == level, $"level {level} completed");
        });
    }

    private static void ExpectPanel(ScriptContext context, string name, bool open)
    {
        var panel = FindPanel(context.World, name);
        if (panel is null) context.Fail($"expected the panel '{name}' {(open ? "open" : "closed")}, but there is no object named '{name}' ({GameScriptCommands.Describe(context.World)})");
        Expect(context, panel.ActiveInHierarchy == open, $"the panel '{name}' {(open ? "open" : "closed")}");
    }

    // Any object of that name, hidden or not; a shown one wins when several share the name.
    internal static GameObject? FindPanel(World world, string name)
    {
        GameObject? hidden = null;
        foreach (var gameObject in world.Scenes.AllObjects())
        {
            if (gameObject.Name != name || gameObject.IsDestroyed) continue;
            if (gameObject.ActiveInHierarchy) return gameObject;
            hidden ??= gameObject;
        }
        return hidden;
    }

    private static GlobalDataManager? Datos() =>
        GlobalDataManager.Exists && GlobalDataManager.Instance.DatosInicializados ? GlobalDataManager.Instance : null;

    private static void Expect(ScriptContext context, bool holds, string what)
    {
        if (!holds) context.Fail($"expected {what}, but: {GameScriptCommands.Describe(context.World)}");
    }
}
