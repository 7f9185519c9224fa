using System.Diagnostics;
using System.Text;
using Xunit.Sdk;

namespace TwinFrames.Testing;

/// <summary>
/// A program a test starts (the game, a helper of the tests, a tool), its output collected as it comes.
/// Every wait has a limit: when it passes, the process is killed and the test fails with what it printed.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly StringBuilder _output = new();
    private readonly object _gate = new();
    private readonly Task _readingOut;
    private readonly Task _readingErr;

    private ChildProcess(ProcessStartInfo start, string description)
    {
        Description = description;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        _process = Process.Start(start) ?? throw new XunitException($"{description} did not start");
        // Nobody types into the child: a closed standard input makes any read of it end at once.
        _process.StandardInput.Close();
        _readingOut = Task.Run(() => Pump(_process.StandardOutput, _stdout));
        _readingErr = Task.Run(() => Pump(_process.StandardError, _stderr));
    }

    /// <summary>The command line, for messages.</summary>
    public string Description { get; }

    public string Stdout => Read(_stdout);

    public string Stderr => Read(_stderr);

    /// <summary>Standard output and error as they arrived, interleaved.</summary>
    public string Output => Read(_output);

    public bool HasExited => _process.HasExited;

    public int Id => _process.Id;

    /// <summary>Starts <paramref name="program"/>; <paramref name="environment"/> sets variables, or removes those given null.</summary>
    public static ChildProcess Start(string program, IEnumerable<string> arguments, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        }
        return new ChildProcess(start, string.Join(' ', new[] { Path.GetFileName(program) }.Concat(start.ArgumentList)));
    }

    /// <summary>Starts an assembly built beside the tests (TwinFrames.dll, TwinFrames.SaveLoop.dll) on the dotnet host that runs them.</summary>
    public static ChildProcess StartDotnet(string assembly, IEnumerable<string> arguments, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? environment = null) =>
        Start(DotnetHost(), new[] { BesideTests(assembly) }.Concat(arguments), workingDirectory, environment);

    /// <summary>Runs an assembly built beside the tests to its end, or kills it and fails after <paramref name="timeout"/>.</summary>
    public static (int Code, string Stdout, string Stderr) RunDotnet(string assembly, TimeSpan timeout, IEnumerable<string> arguments, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var child = StartDotnet(assembly, arguments, workingDirectory, environment);
        var code = child.WaitForExit(timeout);
        return (code, child.Stdout, child.Stderr);
    }

    /// <summary>Runs a short tool (mkfifo, kill) and fails unless it ends well within 20 seconds.</summary>
    public static void RunTool(string program, params string[] arguments)
    {
        using var tool = Start(program, arguments);
        var code = tool.WaitForExit(TimeSpan.FromSeconds(20));
        if (code != 0) throw new XunitException($"{tool.Description} ended with exit code {code}: {tool.Output}");
    }

    public static string BesideTests(string file) => Path.Combine(AppContext.BaseDirectory, file);

    /// <summary>The dotnet executable running the tests, so that the child runs on the same runtime.</summary>
    public static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    /// <summary>Waits until the child has printed <paramref name="text"/>; fails if it ends first or the time runs out.</summary>
    public void WaitForOutput(string text, TimeSpan timeout) =>
        WaitUntil(() => Output.Contains(text, StringComparison.Ordinal), $"printing \"{text}\"", timeout);

    /// <summary>Waits until <paramref name="ready"/> holds, woken by each piece of output and checking at least every 20 ms (for files).</summary>
    public void WaitUntil(Func<bool> ready, string what, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!ready())
        {
            if (_process.HasExited)
            {
                Drain();
                if (ready()) return;
                throw new XunitException($"{Description} ended (exit {_process.ExitCode}) without {what}. It printed:\n{Output}");
            }
            var left = timeout - clock.Elapsed;
            if (left <= TimeSpan.Zero) Fail($"did not get to {what} within {timeout.TotalSeconds:0.#} s");
            lock (_gate) Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Min(20, left.TotalMilliseconds)));
        }
    }

    /// <summary>Waits for the child to end and for all its output; returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) Fail($"still ran after {timeout.TotalSeconds:0.#} s");
        Drain();
        return _process.ExitCode;
    }

    /// <summary>Ends the child and everything it started.</summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself meanwhile.
        }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void Fail(string what)
    {
        Kill();
        Drain();
        throw new XunitException($"{Description} {what}; it was killed. It printed:\n{Output}");
    }

    private void Drain()
    {
        _process.WaitForExit();
        try
        {
            // A grandchild that outlived the child may hold its output open; what came until then is enough.
            Task.WhenAll(_readingOut, _readingErr).WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
        }
    }

    private async Task Pump(StreamReader reader, StringBuilder into)
    {
        var buffer = new char[4096];
        int read;
        while ((read = await reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            lock (_gate)
            {
                into.Append(buffer, 0, read);
                _output.Append(buffer, 0, read);
                Monitor.PulseAll(_gate);
            }
        }
    }

    private string Read(StringBuilder builder)
    {
        lock (_gate) return builder.ToString();
    }
}
