using System.Collections;

namespace TwinFrames.Engine.Hosting;

/// <summary>
/// The commands scripts may use. <see cref="CreateDefault"/> has the engine's own (input, time, screenshots,
/// quit, <c>press</c>, <c>expect scene</c>). Each world has its registry, <see cref="For"/>: the game adds its
/// commands and checks there with <see cref="Add"/> or <see cref="AddCheck"/> while it sets the world up, and
/// hosts parse scripts against it.
/// </summary>
public sealed class ScriptCommands
{
    private static readonly WorldLocal<ScriptCommands> PerWorld = new(CreateDefault);

    private readonly Dictionary<string, ScriptCommand> _commands = new(StringComparer.Ordinal);

    /// <summary>The world's registry, with the engine's commands from the start.</summary>
    public static ScriptCommands For(World world) => PerWorld.Get(world);

    public IReadOnlyCollection<ScriptCommand> All => _commands.Values;

    /// <summary>A registry with the engine's commands.</summary>
    public static ScriptCommands CreateDefault()
    {
        var commands = new ScriptCommands();
        EngineScriptCommands.AddTo(commands);
        return commands;
    }

    /// <summary>Adds a command that may take frames. <paramref name="parse"/> checks the arguments (throwing from <see cref="ScriptArguments"/>) and returns the action.</summary>
    public ScriptCommand Add(string name, string arguments, Func<ScriptArguments, ScriptAction> parse)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(parse);
        var normalized = string.Join(' ', name.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (normalized.Split(' ').Length > MaxNameWords) throw new ArgumentException($"A command name has at most {MaxNameWords} words: '{name}'.", nameof(name));
        var command = new ScriptCommand(normalized, arguments ?? "", parse);
        if (!_commands.TryAdd(normalized, command)) throw new InvalidOperationException($"The script command '{normalized}' is registered twice.");
        return command;
    }

    /// <summary>Adds a command that takes no frame, such as a check: <paramref name="parse"/> returns what it does.</summary>
    public ScriptCommand AddCheck(string name, string arguments, Func<ScriptArguments, Action<ScriptContext>> parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        return Add(name, arguments, args =>
        {
            var run = parse(args);
            return context => Once(run, context);
        });
    }

    public bool Contains(string name) => _commands.ContainsKey(name);

    internal const int MaxNameWords = 3;

    /// <summary>The command a line starts with: the longest registered name among its first words.</summary>
    internal ScriptCommand? Match(IReadOnlyList<string> words, out int nameWords)
    {
        for (nameWords = Math.Min(MaxNameWords, words.Count); nameWords > 0; nameWords--)
        {
            var name = string.Join(' ', words.Take(nameWords));
            if (_commands.TryGetValue(name, out var command)) return command;
        }
        return null;
    }

    private static IEnumerable Once(Action<ScriptContext> run, ScriptContext context)
    {
        run(context);
        yield break;
    }
}
