using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Reflection;
using System.Text;

namespace TwinFrames.Commands;

/// <summary>
/// The one parser of every twinframes command (System.CommandLine). A bad command line is answered with one
/// line per problem, each starting "twinframes: ", then the usage of the command it was meant for, and exit code 2.
/// </summary>
internal static class TwinframesCommandLine
{
    public const string Name = "twinframes";

    public const int UsageExitCode = 2;

    // A script or a save file may well be named "@something": arguments are taken as they stand.
    private static readonly ParserConfiguration Parser = new() { ResponseFileTokenReplacer = null };

    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var root = Build();
        var result = root.Parse(args, Parser);
        if (!Informational(root, result))
        {
            var problems = Problems(result);
            if (problems.Count > 0)
            {
                foreach (var problem in problems) error.WriteLine($"{Name}: {problem}");
                error.WriteLine(Usage(result.CommandResult.Command));
                return UsageExitCode;
            }
        }
        return result.Invoke(new InvocationConfiguration
        {
            Output = output,
            Error = error,
            EnableDefaultExceptionHandler = false,
            ProcessTerminationTimeout = null,
        });
    }

    /// <summary>
    /// Whether a command line is worth opening the window for before it is even read: it names no other command,
    /// asks for no help, version or completions, and has no --headless, and no --levels (a catalogue of the
    /// player's choosing is refused before any window opens). A word that only looks like one of these costs the
    /// early window, nothing more.
    /// </summary>
    public static bool MayOpenTheWindow(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        foreach (var arg in args)
        {
            if (arg.StartsWith('[') || NoEarlyWindow.Contains(arg)) return false;
        }
        return true;
    }

    private static readonly HashSet<string> NoEarlyWindow =
        ["save", "levels", "help", "--showcase", "--headless", "--levels", "--help", "-h", "-?", "/h", "/?", "--version"];

    public static RootCommand Build()
    {
        var root = new RootCommand("TwinFrames: find the differences between two pictures. With no command it plays the game (as \"play\" does); \"twinframes COMMAND --help\" explains each command.")
        {
            HelpName = Name,
        };
        PlayCommand.AddTo(root);
        var play = new Command("play", "Play the game, in a window or headless (the default command).");
        PlayCommand.AddTo(play);
        root.Subcommands.Add(play);
        root.Subcommands.Add(SaveCommand.Create());
        root.Subcommands.Add(LevelsCommand.Create());
        root.Subcommands.Add(ShowcaseCommand.Create());
        root.Subcommands.Add(HelpCommand(root));
        root.Options.OfType<VersionOption>().Single().Action = new PrintVersion();
        return root;
    }

    /// <summary>Help, the version and completions answer whatever else the line holds.</summary>
    private static bool Informational(RootCommand root, ParseResult result) =>
        result.Action is HelpAction
        || root.Options.OfType<VersionOption>().Any(v => v.Action == result.Action)
        || root.Directives.Any(d => d.Action == result.Action);

    /// <summary>One usage line: the command's path, its subcommands, its options (optional ones in brackets) and its arguments.</summary>
    public static string Usage(Command command)
    {
        var line = new StringBuilder("usage: ").Append(Path(command));
        var own = new StringBuilder();
        foreach (var argument in command.Arguments)
        {
            var text = argument.HelpName ?? argument.Name;
            own.Append(' ').Append(argument.Arity.MinimumNumberOfValues > 0 ? text : $"[{text}]");
        }
        foreach (var option in command.Options)
        {
            if (option is HelpOption or VersionOption || option.Hidden) continue;
            var text = option.ValueType == typeof(bool) ? option.Name : $"{option.Name} {HelpName(option)}";
            own.Append(' ').Append(option.Required ? text : $"[{text}]");
            if (option.Arity.MaximumNumberOfValues > 1) own.Append("...");
        }
        var subcommands = string.Join('|', command.Subcommands.Where(c => !c.Hidden).Select(c => c.Name));
        if (command.Action is null)
            return line.Append(' ').Append(subcommands).Append(" ...").ToString();
        line.Append(own);
        if (subcommands.Length > 0)
            line.Append(" | ").Append(Path(command)).Append(' ').Append(subcommands).Append(" ...");
        return line.ToString();
    }

    /// <summary>The words that name a command: "twinframes levels check".</summary>
    public static string Path(Command command)
    {
        var words = new List<string>();
        for (Symbol? symbol = command; symbol is Command c; symbol = c.Parents.FirstOrDefault())
            words.Add(c is RootCommand ? Name : c.Name);
        words.Reverse();
        return string.Join(' ', words);
    }

    private static string HelpName(Option option) => option.HelpName ?? option.Name.TrimStart('-').ToUpperInvariant();

    private static List<string> Problems(ParseResult result)
    {
        var problems = new List<string>();
        var command = result.CommandResult.Command;
        var unmatched = result.UnmatchedTokens;
        if (command.Action is null && command.Subcommands.Count > 0)
        {
            // A command that only groups others: the one thing to say is which command was meant.
            var names = string.Join(", ", command.Subcommands.Select(c => c.Name));
            problems.Add(unmatched.Count > 0
                ? $"{Words(command)}: unknown command \"{unmatched[0]}\"; the commands are {names}"
                : $"{Words(command)} needs one of {names}");
            return problems;
        }
        foreach (var token in unmatched)
            problems.Add(token.StartsWith('-') && token.Length > 1 ? $"unknown option {token}" : $"unexpected argument {token}");
        foreach (var error in result.Errors)
        {
            if (error.SymbolResult is CommandResult && unmatched.Any(t => error.Message.Contains($"'{t}'", StringComparison.Ordinal))) continue;
            var missing = command.Options.FirstOrDefault(o => o.Required && error.Message.Contains($"'{o.Name}'", StringComparison.Ordinal));
            var problem = error.SymbolResult switch
            {
                _ when missing is not null => $"{missing.Name} is required",
                OptionResult { Tokens.Count: 0 } option when option.Option.ValueType != typeof(bool) && !option.Implicit => $"{option.Option.Name} needs a value",
                ArgumentResult { Tokens.Count: 0, Parent: CommandResult parent } argument =>
                    $"{Words(parent.Command)} needs {argument.Argument.HelpName ?? argument.Argument.Name}",
                _ => error.Message.TrimEnd('.'),
            };
            if (!problems.Contains(problem)) problems.Add(problem);
        }
        return problems;
    }

    /// <summary>A command named in a message after "twinframes: ": "save dump".</summary>
    private static string Words(Command command) => command is RootCommand ? Name : Path(command)[(Name.Length + 1)..];

    /// <summary>The game's version, whichever program hosts the parser.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(Version);
            return 0;
        }
    }

    public static string Version =>
        typeof(TwinframesCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    private static Command HelpCommand(RootCommand root)
    {
        var words = new Argument<string[]>("COMMAND") { Arity = ArgumentArity.ZeroOrMore, HelpName = "COMMAND", Description = "The command to explain, e.g. \"save dump\"." };
        var help = new Command("help", "Show the help of twinframes, or of one of its commands.") { words };
        help.SetAction((result) =>
        {
            var path = result.GetValue(words) ?? [];
            var target = root.Parse([.. path, "--help"], Parser);
            if (target.Action is not HelpAction || target.UnmatchedTokens.Count > 0)
            {
                result.InvocationConfiguration.Error.WriteLine($"{Name}: help: there is no command \"{string.Join(' ', path)}\"");
                result.InvocationConfiguration.Error.WriteLine(Usage(help));
                return UsageExitCode;
            }
            return target.Invoke(result.InvocationConfiguration);
        });
        return help;
    }
}
