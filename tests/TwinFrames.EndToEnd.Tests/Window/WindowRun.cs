using System.Diagnostics;
using System.Text;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>
/// The real executable in a real window under Xvfb (xvfb-run), with its output captured and the
/// virtual display's address at hand, so that a test can click it with xdotool while it runs.
/// </summary>
public sealed class WindowRun : IDisposable
{
    public const string Screen = "-screen 0 1280x720x24";

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly string _environmentFile;
    private string? _display;
    private string? _authority;

    private WindowRun(string folder, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string?>? environment)
    {
        Folder = folder;
        _environmentFile = Path.Combine(folder, "display.txt");
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-a");
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add(Screen);
        // The shell tells the test where the virtual display is, then becomes the game.
        start.ArgumentList.Add("sh");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("printf '%s\\n%s\\n' \"$DISPLAY\" \"$XAUTHORITY\" > display.txt; exec \"$0\" \"$@\"");
        start.ArgumentList.Add(DotnetHost());
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TwinFrames.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment.Remove("PULSE_SERVER");
        start.Environment["TWINFRAMES_DATA_DIR"] = Path.Combine(folder, "data");
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        }
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Folder { get; }

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? MissingTools(params string[] more)
    {
        var missing = new[] { "xvfb-run", "xdotool" }.Concat(more).Where(tool => !OnPath(tool)).ToArray();
        return missing.Length == 0 ? null : $"window tests need {string.Join(", ", missing)} (installed by .ci/run)";
    }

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

    /// <summary>
    /// Starts the game itself in a window with <paramref name="script"/>; with <paramref name="ultimoNivel"/>
    /// the player has already completed that many levels (a progress file written before the start).
    /// </summary>
    public static WindowRun Game(string script, int ultimoNivel = 0)
    {
        var folder = Path.Combine(Path.GetTempPath(), "twinframes-window-tests", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(folder, "script.txt"), script);
        if (ultimoNivel > 0)
        {
            var progress = new TwinFrames.Game.Data.DatosAGuardar { ultimoNivel = ultimoNivel, CantJugadasTot = ultimoNivel };
            TwinFrames.Game.Data.SaveFiles.WriteAtomically(data + TwinFrames.Game.Data.SaveFiles.GameDataFile, TwinFrames.Game.Data.SaveFileCodec.Encode(progress));
        }
        return new WindowRun(folder, ["--script", "script.txt", "--data-dir", data], null);
    }

    public string PathOf(string file) => Path.Combine(Folder, file);

    /// <summary>Waits for the game to write a line containing <paramref name="text"/>.</summary>
    public void WaitForOutput(string text, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited && !Output.Contains(text, StringComparison.Ordinal))
                throw new Xunit.Sdk.XunitException($"The game ended (exit {_process.ExitCode}) without writing \"{text}\". Its output:\n{Output}");
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"The game did not write \"{text}\" within {seconds} s. Its output:\n{Output}");
            Thread.Sleep(25);
        }
    }

    /// <summary>Waits for the game to write a file (a screenshot) completely.</summary>
    public string WaitForFile(string file, double seconds = 30)
    {
        var path = PathOf(file);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (Output.Contains($"shot {path}", StringComparison.Ordinal) && File.Exists(path)) return path;
            if (_process.HasExited) throw new Xunit.Sdk.XunitException($"The game ended (exit {_process.ExitCode}) without writing {file}. Its output:\n{Output}");
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"The game did not write {file} within {seconds} s. Its output:\n{Output}");
            Thread.Sleep(25);
        }
    }

    /// <summary>Runs xdotool on the game's display; a command line such as "mousemove 640 360".</summary>
    public void XDoTool(params string[] arguments)
    {
        ReadDisplay();
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = _display;
        if (!string.IsNullOrEmpty(_authority)) start.Environment["XAUTHORITY"] = _authority;
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', arguments)} failed: {error.GetAwaiter().GetResult()}");
    }

    /// <summary>Moves the real pointer to a point of the window, in window pixels (origin top-left).</summary>
    public void MouseTo(int x, int y)
    {
        var window = WindowId();
        XDoTool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Presses the window's close button.</summary>
    public void Close()
    {
        var window = ulong.Parse(WindowId(), System.Globalization.CultureInfo.InvariantCulture);
        CloseButton.Press(_display!, _authority, window);
    }

    public string WindowId()
    {
        ReadDisplay();
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("search");
        start.ArgumentList.Add("--name");
        start.ArgumentList.Add("^TwinFrames$");
        start.Environment["DISPLAY"] = _display;
        if (!string.IsNullOrEmpty(_authority)) start.Environment["XAUTHORITY"] = _authority;
        using var process = Process.Start(start)!;
        var ids = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        process.WaitForExit();
        return ids.Length > 0 ? ids[0].Trim() : throw new Xunit.Sdk.XunitException($"No window named TwinFrames on {_display}. The game's output:\n{Output}");
    }

    /// <summary>Waits for the game to end; returns its exit code.</summary>
    public int WaitForExit(double seconds = 60)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) throw new TimeoutException($"The game still runs after {seconds} s. Its output:\n{Output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
        }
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
        var clock = Stopwatch.StartNew();
        while (!File.Exists(_environmentFile) || File.ReadAllLines(_environmentFile).Length < 2)
        {
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException($"xvfb-run did not start the game within 30 s. Output:\n{Output}");
            Thread.Sleep(25);
        }
        var lines = File.ReadAllLines(_environmentFile);
        _display = lines[0];
        _authority = lines[1];
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)));

    internal static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
