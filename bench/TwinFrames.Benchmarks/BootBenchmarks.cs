using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace TwinFrames.Benchmarks;

/// <summary>
/// A player's start of the built Release game (src/TwinFrames/bin/Release) in the real window: how long after the
/// process starts the boot screen has been drawn, and how long until the main menu takes clicks, with the local
/// services answering at once. The floors are the same executable doing the least it can (decoding one save file
/// and leaving) and a bare raylib program opening the same window and drawing one frame. bench/boot-times.sh
/// measures the same in alternating rounds, with the headless menu too. Run it with a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/TwinFrames.Benchmarks -- --filter '*BootBenchmarks*'</c>.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class BootBenchmarks
{
    private const string BootLine = "Boot screen drawn";
    private const string MenuLine = "Quit requested";

    /// <summary>The checkout this benchmark was built in.</summary>
    private static readonly string Root = FindRoot(AppContext.BaseDirectory);

    /// <summary>The game as built, ahead-of-time compiled, not the copy beside the benchmarks.</summary>
    private static readonly string Game = Path.Combine(Root, "src", "TwinFrames", "bin", "Release", "net10.0", "TwinFrames");

    private string _folder = "";
    private string _data = "";
    private Process? _game;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The boot benchmarks open the game's window: run them under a display (xvfb-run).");
        _folder = Path.Combine(Path.GetTempPath(), "twinframes-bench-boot", Guid.NewGuid().ToString("N"));
        _data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(_data);
        // A returning player (straight to the main menu), services answering with no delay.
        File.WriteAllText(Path.Combine(_data, "services.json"), """{"consent": {"status": "NotRequired", "privacyOptions": "NotRequired"}, "ads": {"initSeconds": 0}}""");
        var progress = new TwinFrames.Game.Data.DatosAGuardar { ultimoNivel = 1, CantJugadasTot = 1 };
        TwinFrames.Game.Data.SaveFiles.WriteAtomically(_data + TwinFrames.Game.Data.SaveFiles.GameDataFile, TwinFrames.Game.Data.SaveFileCodec.Encode(progress));
        File.WriteAllText(Path.Combine(_folder, "menu.txt"), "wait-for scene MainMenu\nframes 1\nquit\n");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [IterationCleanup]
    public void StopGame()
    {
        if (_game is null) return;
        if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        _game.WaitForExit();
        _game.Dispose();
        _game = null;
    }

    [Benchmark(Baseline = true, Description = "process floor: save dump")]
    public void ProcessFloor()
    {
        _game = Start(Game, "save", "dump", _data + TwinFrames.Game.Data.SaveFiles.GameDataFile);
        _game.WaitForExit();
    }

    [Benchmark(Description = "bare raylib window: first frame")]
    public void BareWindow() => _game = StartAndWaitFor(Path.Combine(Root, "bench", "TwinFrames.BareWindow", "bin", "Release", "net10.0", "TwinFrames.BareWindow"), "First frame drawn");

    [Benchmark(Description = "boot screen drawn")]
    public void BootScreen() => _game = StartAndWaitFor(Game, BootLine, "--data-dir", _data);

    [Benchmark(Description = "main menu interactive")]
    public void MainMenu() => _game = StartAndWaitFor(Game, MenuLine, "--script", Path.Combine(_folder, "menu.txt"), "--data-dir", _data);

    private Process StartAndWaitFor(string executable, string line, params string[] arguments)
    {
        var seen = new ManualResetEventSlim();
        var game = Start(executable, arguments);
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains(line, StringComparison.Ordinal) == true) seen.Set();
        };
        game.BeginOutputReadLine();
        if (!seen.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException($"The game never wrote \"{line}\".");
        return game;
    }

    private Process Start(string executable, params string[] arguments)
    {
        if (!File.Exists(executable)) throw new InvalidOperationException($"{executable} is not built: dotnet build -c Release first.");
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static string FindRoot(string folder)
    {
        for (var d = new DirectoryInfo(folder); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "TwinFrames.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException($"{folder} is not inside a TwinFrames checkout.");
    }
}
