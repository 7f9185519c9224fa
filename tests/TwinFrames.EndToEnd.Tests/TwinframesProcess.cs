using TwinFrames.Testing;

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

    /// <summary>Runs that are not about the consent form go without it (a fresh data folder shows it first).</summary>
    public void WithoutConsentForm()
    {
        Directory.CreateDirectory(DataDirectory);
        File.WriteAllText(Path.Combine(DataDirectory, "services.json"), """{"consent": {"status": "NotRequired", "privacyOptions": "NotRequired"}}""");
    }

    public string Write(string name, string text)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    public (int Code, string Stdout, string Stderr) Run(TimeSpan timeout, params string[] arguments) =>
        ChildProcess.RunDotnet("TwinFrames.dll", timeout, arguments, Folder, new Dictionary<string, string?> { ["TWINFRAMES_DATA_DIR"] = DataDirectory });

    /// <summary>Runs a script headless and fails the test, with the output, unless it ends with exit code 0.</summary>
    public string PlayHeadless(string script)
    {
        var path = Write("script.txt", script);
        var (code, stdout, stderr) = Run(TimeSpan.FromMinutes(2), "--headless", "--script", path, "--data-dir", DataDirectory);
        Assert.True(code == 0, $"exit code {code}\n{stderr}\n{stdout}");
        return stdout;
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
