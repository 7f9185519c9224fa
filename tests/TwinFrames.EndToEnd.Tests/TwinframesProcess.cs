using System.Diagnostics;

namespace TwinFrames.EndToEnd.Tests;

/// <summary>Runs the built twinframes executable in a folder of the test's own and collects what it printed.</summary>
public sealed class TwinframesProcess : IDisposable
{
    public TwinframesProcess(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), "twinframes-tests", $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string DataDirectory => Path.Combine(Folder, "data");

    public string Write(string name, string text)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    public (int Code, string Stdout, string Stderr) Run(TimeSpan timeout, params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TwinFrames.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["TWINFRAMES_DATA_DIR"] = DataDirectory;
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"twinframes {string.Join(' ', arguments)} did not end within {timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>Runs a script headless and fails the test, with the output, unless it ends with exit code 0.</summary>
    public string PlayHeadless(string script)
    {
        var path = Write("script.txt", script);
        var (code, stdout, stderr) = Run(TimeSpan.FromMinutes(2), "--headless", "--script", path, "--data-dir", DataDirectory);
        Assert.True(code == 0, $"exit code {code}\n{stderr}\n{stdout}");
        return stdout;
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
