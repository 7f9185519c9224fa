using System.Diagnostics;

namespace TwinFrames.EndToEnd.Tests;

public sealed class PlayCommandTests : IDisposable
{
    private const string Usage = "usage: twinframes [--headless] [--script FILE] [--data-dir DIR] [--levels DIR]";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twinframes-tests", "play-" + Guid.NewGuid().ToString("N"));

    public PlayCommandTests() => Directory.CreateDirectory(_folder);

    private string DataDirectory => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_good_script_runs_headless_to_its_end_with_exit_code_0_and_a_log_in_the_data_directory()
    {
        var script = Write("play.txt", """
            # a short session
            frames 5
            tap 640 360
            wheel 1 400 300
            key escape
            wait 0.25
            shot screen.png
            """);

        var (code, stdout, stderr) = Twinframes("--headless", "--script", script, "--data-dir", DataDirectory);

        Assert.Equal(0, code);
        Assert.DoesNotContain("[error]", stderr);
        Assert.Contains("shot screen.png: skipped, there is no window", stdout);
        Assert.Contains("shot screen.png: skipped, there is no window", File.ReadAllText(Path.Combine(DataDirectory, "twinframes.log")));
    }

    [Fact]
    public void A_malformed_script_is_refused_with_its_line_numbers_and_exit_code_2_before_anything_runs()
    {
        var script = Write("bad.txt", "frames 2\ntap 1\nfly away\n");

        var (code, stdout, stderr) = Twinframes("--headless", "--script", script, "--data-dir", DataDirectory);

        Assert.Equal(2, code);
        Assert.Contains($"{script}: line 2: 'tap X Y' takes 2 arguments, got 1", stderr);
        Assert.Contains($"{script}: line 3: unknown command 'fly'", stderr);
        Assert.DoesNotContain("starting", stdout);
    }

    [Fact]
    public void A_false_expectation_exits_1_with_a_message_naming_the_line()
    {
        var script = Write("expect.txt", "frames 1\nexpect scene Nowhere\n");

        var (code, _, stderr) = Twinframes("--headless", "--script", script, "--data-dir", DataDirectory);

        Assert.Equal(1, code);
        Assert.Contains("expect.txt line 2 (expect scene Nowhere): expected the scene 'Nowhere'", stderr);
    }

    public static TheoryData<string[], string> BadArguments() => new()
    {
        { ["--bogus"], "twinframes: unknown option --bogus" },
        { ["--headless", "--script"], "twinframes: --script needs a value" },
        { ["--data-dir", "--headless"], "twinframes: --data-dir needs a value" },
        { ["--levels"], "twinframes: --levels needs a value" },
        { ["--headless", "extra"], "twinframes: unexpected argument extra" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_get_a_usage_line_and_exit_code_2(string[] arguments, string message)
    {
        var (code, stdout, stderr) = Twinframes(arguments);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Equal($"{message}\n{Usage}\n", stderr.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_script_that_cannot_be_read_exits_2()
    {
        var missing = Path.Combine(_folder, "missing.txt");

        var (code, _, stderr) = Twinframes("--headless", "--script", missing, "--data-dir", DataDirectory);

        Assert.Equal(2, code);
        Assert.StartsWith($"twinframes: cannot read the script {missing}", stderr);
        Assert.False(Directory.Exists(DataDirectory));
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private (int Code, string Stdout, string Stderr) Twinframes(params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TwinFrames.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        // Keep the player's own data folder out of it, whatever the arguments say.
        start.Environment["TWINFRAMES_DATA_DIR"] = Path.Combine(_folder, "env-data");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"twinframes {string.Join(' ', arguments)} did not end within a minute");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
