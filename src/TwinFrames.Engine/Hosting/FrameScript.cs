using System.Collections;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Engine.Hosting;

/// <summary>
/// A script of input and checks, run one command after another before the frames of a host. One command a line,
/// <c>#</c> starts a comment; coordinates are virtual-screen pixels as on a screenshot (origin top-left, y down).
/// A script is parsed whole before it runs: a malformed line refuses it (see <see cref="Parse"/>). While it runs, a
/// failed check stops it with exit code 1 and a message in the log naming the line.
/// </summary>
public sealed class FrameScript : IFrameScript
{
    private readonly IReadOnlyList<Step> _steps;
    private int _next;
    private IEnumerator? _running;
    private Step? _current;
    private ScriptContext? _context;
    private bool _ended;

    private FrameScript(IReadOnlyList<Step> steps, string source)
    {
        _steps = steps;
        Source = source;
    }

    /// <summary>Where the script came from (its file name), for messages.</summary>
    public string Source { get; }

    public int CommandCount => _steps.Count;

    public int ExitCode { get; private set; }

    /// <summary>Why the run stopped, when a check failed.</summary>
    public string? FailureMessage { get; private set; }

    public bool IsFinished => _ended;

    /// <summary>
    /// Parses a whole script against <paramref name="commands"/> (the engine's alone when null); throws
    /// <see cref="ScriptParseException"/> with every malformed line ("line N: ...").
    /// </summary>
    public static FrameScript Parse(string text, ScriptCommands? commands = null, string source = "script")
    {
        ArgumentNullException.ThrowIfNull(text);
        commands ??= ScriptCommands.CreateDefault();
        var steps = new List<Step>();
        var errors = new List<string>();
        var lines = text.Split('\n');
        for (var index = 0; index < lines.Length; index++)
        {
            var lineNumber = index + 1;
            var line = lines[index];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;

            var command = commands.Match(words, out var nameWords);
            if (command is null)
            {
                errors.Add($"line {lineNumber}: unknown command '{words[0]}'");
                continue;
            }
            var values = words[nameWords..];
            if (values.Length < command.MinimumArguments || values.Length > command.MaximumArguments)
            {
                errors.Add($"line {lineNumber}: '{command.Usage}' takes {Expected(command)}, got {values.Length}");
                continue;
            }
            try
            {
                var action = command.Parse(new ScriptArguments(command, values, lineNumber));
                steps.Add(new Step(lineNumber, string.Join(' ', words), action));
            }
            catch (ScriptSyntaxException e)
            {
                errors.Add($"line {lineNumber}: {e.Message}");
            }
        }
        if (errors.Count > 0) throw new ScriptParseException(errors);
        return new FrameScript(steps, source);
    }

    public bool BeforeFrame(World world, IInputSink input, IScreenshots? screenshots)
    {
        if (_ended) return false;
        if (_context is null)
        {
            _context = new ScriptContext(world, input, screenshots);
        }
        else
        {
            _context.World = world;
            _context.Input = input;
            _context.Screenshots = screenshots;
        }

        try
        {
            while (true)
            {
                if (_running is null)
                {
                    if (_context.EndRequested || _next >= _steps.Count) return End();
                    _current = _steps[_next++];
                    _context.Line = _current.Line;
                    _running = _current.Action(_context).GetEnumerator();
                }
                if (_running.MoveNext()) return true;
                (_running as IDisposable)?.Dispose();
                _running = null;
            }
        }
        catch (ScriptFailedException e)
        {
            return Fail(e.Message);
        }
        catch (Exception e)
        {
            return Fail($"the command failed: {e}");
        }
    }

    private bool End()
    {
        _ended = true;
        return false;
    }

    private bool Fail(string message)
    {
        ExitCode = 1;
        FailureMessage = _current is null ? $"{Source}: {message}" : $"{Source} line {_current.Line} ({_current.Text}): {message}";
        Log.Error(FailureMessage);
        return End();
    }

    private static string Expected(ScriptCommand command) =>
        command.TakesRest
            ? $"at least {command.MinimumArguments} arguments"
            : command.MinimumArguments == command.MaximumArguments
            ? command.MaximumArguments == 1 ? "1 argument" : $"{command.MaximumArguments} arguments"
            : $"{command.MinimumArguments} to {command.MaximumArguments} arguments";

    private sealed record Step(int Line, string Text, ScriptAction Action);
}
