using System.Globalization;
using TwinFrames.Engine;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Game;

namespace TwinFrames.Game.Menu;

/// <summary>
/// Script checks for the settings, the language and the keyboard: the current language, a switch's state, a
/// mixer group's level, the text a label shows, and which button has the keyboard's focus; <c>wait-for toggle</c> and
/// <c>wait-for focus</c> let frames pass until a switch or the focus is as named (a minute of game time at most).
/// </summary>
public static class SettingsScriptCommands
{
    /// <summary>Adds the checks once; a world set up a second time keeps the ones it has.</summary>
    public static void AddTo(ScriptCommands commands)
    {
        if (commands.Contains("expect language")) return;
        commands.AddCheck("expect language", "CODE", args =>
        {
            var code = args.Text(0);
            return context => ExpectLanguage(context, code);
        });
        commands.AddCheck("expect toggle", "NAME on|off", args =>
        {
            var name = args.Text(0);
            var on = OnOff(args, 1);
            return context => ExpectToggle(context, name, on);
        });
        commands.AddCheck("expect volume", "GROUP DECIBELS", args =>
        {
            var parameter = args.Text(0) switch
            {
                SoundManager.MusicGroup => SoundManager.MusicVolumeParameter,
                SoundManager.FxGroup => SoundManager.FxVolumeParameter,
                var other => throw args.Error($"GROUP must be {SoundManager.MusicGroup} or {SoundManager.FxGroup}, got '{other}'"),
            };
            var decibels = args.Float(1);
            return context => ExpectVolume(context, args.Text(0), parameter, decibels);
        });
        commands.AddCheck("expect text", "NAME TEXT...", args =>
        {
            var name = args.Text(0);
            var text = args.Rest(1);
            return context => ExpectText(context, name, text);
        });
        commands.AddCheck("expect focus", "NAME", args =>
        {
            var name = args.Text(0);
            return context => ExpectFocus(context, name);
        });
        commands.Add("wait-for toggle", "NAME on|off", args =>
        {
            var name = args.Text(0);
            var on = OnOff(args, 1);
            return context => BootScriptCommands.WaitFor(context, $"the switch '{name}' {Word(on)}",
                () => Find(context.World, name)?.GetComponent<ToggleButton>() is { } toggle && toggle.Valor == on);
        });
        commands.Add("wait-for focus", "NAME", args =>
        {
            var name = args.Text(0);
            return context => BootScriptCommands.WaitFor(context, $"the keyboard's focus on '{name}'", () => context.World.Events.Focus.Focused?.GameObject.Name == name);
        });
    }

    private static bool OnOff(ScriptArguments args, int index) => args.Text(index) switch
    {
        "on" => true,
        "off" => false,
        var other => throw args.Error($"{args.NameOf(index)} must be on or off, got '{other}'"),
    };

    private static void ExpectLanguage(ScriptContext context, string code)
    {
        var current = context.World.Localization.CurrentLanguage?.Code ?? "none";
        if (string.Equals(current, code, StringComparison.OrdinalIgnoreCase)) return;
        var stored = GlobalDataManager.Exists ? GlobalDataManager.Instance.Idioma : "";
        context.Fail($"expected the language '{code}', but the language is '{current}' (stored: '{stored}'; {GameScriptCommands.Describe(context.World)})");
    }

    private static void ExpectToggle(ScriptContext context, string name, bool on)
    {
        var toggle = Find(context.World, name)?.GetComponent<ToggleButton>();
        if (toggle is null) context.Fail($"expected the switch '{name}' {Word(on)}, but there is no switch named '{name}'");
        else if (toggle.Valor != on) context.Fail($"expected the switch '{name}' {Word(on)}, but it is {Word(toggle.Valor)}");
    }

    private static void ExpectVolume(ScriptContext context, string group, string parameter, float decibels)
    {
        var mixer = SoundManager.Instance.Mixer;
        if (mixer is null || !mixer.GetFloat(parameter, out var level))
        {
            context.Fail($"expected the {group} group at {Db(decibels)}, but the sound manager has no mixer with '{parameter}'");
            return;
        }
        if (MathF.Abs(level - decibels) > 0.01f) context.Fail($"expected the {group} group at {Db(decibels)}, but it is at {Db(level)}");
    }

    private static void ExpectText(ScriptContext context, string name, string text)
    {
        var label = Find(context.World, name)?.GetComponent<UILabel>();
        if (label is null) context.Fail($"expected the label '{name}' to show \"{text}\", but there is no label named '{name}'");
        else if (label.Text != text) context.Fail($"expected the label '{name}' to show \"{text}\", but it shows \"{label.Text}\"");
    }

    private static void ExpectFocus(ScriptContext context, string name)
    {
        var focused = context.World.Events.Focus.Focused?.GameObject.Name;
        if (focused != name) context.Fail($"expected the keyboard's focus on '{name}', but it is on {(focused is null ? "nothing" : $"'{focused}'")}");
    }

    // Any object of that name; a shown one wins when several share it.
    private static GameObject? Find(World world, string name)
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

    private static string Word(bool on) => on ? "on" : "off";

    private static string Db(float decibels) => decibels.ToString("0.##", CultureInfo.InvariantCulture) + " dB";
}
