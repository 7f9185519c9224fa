using System.Globalization;
using TwinFrames.Testing;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>
/// The real executable in a real window under Xvfb (xvfb-run), with its output captured and the
/// virtual display's address at hand, so that a test can click it with xdotool while it runs.
/// </summary>
public sealed class WindowRun : IDisposable
{
    public const string Screen = "-screen 0 1280x720x24";

    /// <summary>How long a wait for the game lasts before it is killed and the test fails; a loaded machine starts it slowly.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ChildProcess _process;
    private readonly string _environmentFile;
    private string? _display;
    private string? _authority;

    private WindowRun(string folder, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string?>? environment, string? program = null)
    {
        Folder = folder;
        _environmentFile = Path.Combine(folder, "display.txt");
        var variables = new Dictionary<string, string?>
        {
            ["PULSE_SERVER"] = null,
            ["TWINFRAMES_DATA_DIR"] = Path.Combine(folder, "data"),
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>()) variables[name] = value;
        // The shell tells the test where the virtual display is, then becomes the game.
        _process = ChildProcess.Start("xvfb-run",
            new[] { "-a", "-s", Screen, "sh", "-c", "printf '%s\\n%s\\n' \"$DISPLAY\" \"$XAUTHORITY\" > display.txt; exec \"$0\" \"$@\"",
                ChildProcess.DotnetHost(), program ?? ChildProcess.BesideTests("TwinFrames.dll") }.Concat(arguments),
            folder, variables);
    }

    public string Folder { get; }

    public string Output => _process.Output;

    /// <summary>Skips the test where the window tools are missing (fails on CI, which installs them).</summary>
    public static void RequireTools(params string[] more) => MachineTools.Require(["xvfb-run", "xdotool", .. more]);

    /// <summary>
    /// Starts the showcase in a window, in a folder of its own; <paramref name="script"/> is written to a
    /// file and given with --script, and <paramref name="prepare"/> may put more files there first.
    /// </summary>
    public static WindowRun Showcase(string script, IEnumerable<string>? extraArguments = null, IReadOnlyDictionary<string, string?>? environment = null, Action<string>? prepare = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "twinframes-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        prepare?.Invoke(folder);
        File.WriteAllText(Path.Combine(folder, "script.txt"), script);
        var arguments = new List<string> { "--showcase", "--script", "script.txt" };
        if (extraArguments is not null) arguments.AddRange(extraArguments);
        return new WindowRun(folder, arguments, environment);
    }

    /// <summary>A services.json for runs that are not about the consent form, which a fresh data folder shows first.</summary>
    public const string WithoutConsentForm = """{"consent": {"status": "NotRequired", "privacyOptions": "NotRequired"}}""";

    /// <summary>
    /// Starts the game itself in a window with <paramref name="script"/>; with <paramref name="ultimoNivel"/>
    /// the player has already completed that many levels, with <paramref name="coins"/> that many coins (a progress
    /// file written before the start).
    /// </summary>
    /// <param name="services">The data folder's services.json; null for none.</param>
    /// <param name="prepareData">Fills the data folder further before the start (files of an earlier run, say).</param>
    /// <param name="environment">More environment variables for the game (a sound server's address, say).</param>
    public static WindowRun Game(string script, int ultimoNivel = 0, int coins = 0, string? services = WithoutConsentForm, Action<string>? prepareData = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "twinframes-window-tests", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        if (services is not null) File.WriteAllText(Path.Combine(data, "services.json"), services);
        File.WriteAllText(Path.Combine(folder, "script.txt"), script);
        if (ultimoNivel > 0 || coins > 0)
        {
            var progress = new TwinFrames.Game.Data.DatosAGuardar { ultimoNivel = ultimoNivel, CantJugadasTot = ultimoNivel, coins = coins };
            TwinFrames.Game.Data.SaveFiles.WriteAtomically(data + TwinFrames.Game.Data.SaveFiles.GameDataFile, TwinFrames.Game.Data.SaveFileCodec.Encode(progress));
        }
        prepareData?.Invoke(data);
        return new WindowRun(folder, ["--script", "script.txt", "--data-dir", data], environment);
    }

    /// <summary>Starts the executable with a command line of its own (no script), in a folder of its own with an empty data folder.</summary>
    public static WindowRun Line(params string[] arguments) => LineOf(null, arguments);

    /// <summary>As <see cref="Line"/>, with <paramref name="program"/> (a copy of the game's TwinFrames.dll, say) in place of the built game.</summary>
    public static WindowRun LineOf(string? program, params string[] arguments)
    {
        var folder = Path.Combine(Path.GetTempPath(), "twinframes-window-tests", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "services.json"), WithoutConsentForm);
        return new WindowRun(folder, arguments, null, program);
    }

    /// <summary>The ids of the windows named TwinFrames that are shown on the game's display.</summary>
    public string[] VisibleWindows()
    {
        ReadDisplay();
        using var search = ChildProcess.Start("xdotool", ["search", "--onlyvisible", "--name", "^TwinFrames$"], environment: new Dictionary<string, string?>
        {
            ["DISPLAY"] = _display,
            ["XAUTHORITY"] = string.IsNullOrEmpty(_authority) ? null : _authority,
        });
        search.WaitForExit(TimeSpan.FromSeconds(20));
        return search.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public string PathOf(string file) => Path.Combine(Folder, file);

    /// <summary>Waits for the game to write a line containing <paramref name="text"/>.</summary>
    public void WaitForOutput(string text) => _process.WaitForOutput(text, Patience);

    /// <summary>Waits for the game to write a file (a screenshot) completely: it says so once the file is whole.</summary>
    public string WaitForFile(string file)
    {
        var path = PathOf(file);
        _process.WaitUntil(() => Output.Contains($"shot {path}", StringComparison.Ordinal) && File.Exists(path), $"writing {file}", Patience);
        return path;
    }

    /// <summary>Runs xdotool on the game's display; a command line such as "mousemove 640 360".</summary>
    public string XDoTool(params string[] arguments) => OnDisplay("xdotool", arguments);

    /// <summary>Runs an X tool (xdotool, xprop) on the game's display and returns what it printed.</summary>
    public string OnDisplay(string program, params string[] arguments)
    {
        ReadDisplay();
        using var tool = ChildProcess.Start(program, arguments, environment: new Dictionary<string, string?>
        {
            ["DISPLAY"] = _display,
            ["XAUTHORITY"] = string.IsNullOrEmpty(_authority) ? null : _authority,
        });
        if (tool.WaitForExit(TimeSpan.FromSeconds(20)) != 0) throw new Xunit.Sdk.XunitException($"{tool.Description} failed: {tool.Stderr}\nThe game's output:\n{Output}");
        return tool.Stdout;
    }

    /// <summary>Moves the real pointer to a point of the window, in window pixels (origin top-left).</summary>
    public void MouseTo(int x, int y) =>
        XDoTool("mousemove", "--window", WindowId(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Presses the window's close button.</summary>
    public void Close()
    {
        var window = ulong.Parse(WindowId(), CultureInfo.InvariantCulture);
        CloseButton.Press(_display!, _authority, window);
    }

    /// <summary>Waits until the X server has given the window this size, after a windowsize request.</summary>
    public void WaitForWindowSize(int width, int height)
    {
        var window = WindowId();
        var wanted = $"WIDTH={width}\nHEIGHT={height}\n";
        _process.WaitUntil(() => XDoTool("getwindowgeometry", "--shell", window).Contains(wanted, StringComparison.Ordinal), $"a window of {width}x{height}", Patience);
    }

    public string WindowId()
    {
        ReadDisplay();
        using var search = ChildProcess.Start("xdotool", ["search", "--name", "^TwinFrames$"], environment: new Dictionary<string, string?>
        {
            ["DISPLAY"] = _display,
            ["XAUTHORITY"] = string.IsNullOrEmpty(_authority) ? null : _authority,
        });
        search.WaitForExit(TimeSpan.FromSeconds(20));
        var ids = search.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return ids.Length > 0 ? ids[0].Trim() : throw new Xunit.Sdk.XunitException($"No window named TwinFrames on {_display}. The game's output:\n{Output}");
    }

    /// <summary>Waits for the game to end; returns its exit code.</summary>
    public int WaitForExit() => _process.WaitForExit(Patience);

    public void Dispose()
    {
        _process.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void ReadDisplay()
    {
        if (_display is not null) return;
        _process.WaitUntil(() => File.Exists(_environmentFile) && File.ReadAllLines(_environmentFile).Length >= 2, "starting the virtual display", Patience);
        var lines = File.ReadAllLines(_environmentFile);
        _display = lines[0];
        _authority = lines[1];
    }
}
