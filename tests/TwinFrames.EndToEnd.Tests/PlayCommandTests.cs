using TwinFrames.Testing;

namespace TwinFrames.EndToEnd.Tests;

public sealed class PlayCommandTests : IDisposable
{
    private const string Usage = "usage: twinframes [--headless] [--script FILE] [--data-dir DIR] [--levels DIR] [--frames N] [--seconds S] | twinframes play|save|levels|--showcase|help ...";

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

    [Theory]
    [InlineData("--frames", "30", "Running headless with no script for 30 frames; Ctrl+C stops it sooner.")]
    [InlineData("--seconds", "0.5", "Running headless with no script for 30 frames; Ctrl+C stops it sooner.")]
    public void Headless_with_no_script_says_how_it_stops_and_stops_by_itself(string option, string value, string firstLine)
    {
        var (code, stdout, stderr) = Twinframes("--headless", option, value, "--data-dir", DataDirectory);

        Assert.True(code == 0, $"exit code {code}\n{stderr}");
        Assert.Equal(firstLine, stdout.ReplaceLineEndings("\n").Split('\n')[0]);
        var log = File.ReadAllText(Path.Combine(DataDirectory, "twinframes.log"));
        Assert.Contains("Stopped after 30 frames, as asked", log);
        Assert.Contains($"Outside services: local stand-ins on this computer (analytics, crash log, remote configuration, rewarded videos, ad consent, store review, in-app update, loading times), with their defaults (no {Path.Combine(DataDirectory, "services.json")})", log);
    }

    [SkippableFact]
    public void Headless_with_no_script_runs_until_Ctrl_C_as_its_first_line_says()
    {
        Skip.If(OperatingSystem.IsWindows(), "Ctrl+C is sent here as the signal SIGINT");
        using var game = ChildProcess.StartDotnet("TwinFrames.dll", ["--headless", "--data-dir", DataDirectory], _folder);
        game.WaitForOutput("Running headless with no script: press Ctrl+C to stop it (--frames N or --seconds S stop it by itself).", TimeSpan.FromMinutes(1));
        // Logged from inside the first frames, so the frame loop (and its Ctrl+C handler) is running by then.
        game.WaitForOutput("Boot screen drawn", TimeSpan.FromMinutes(1));
        Assert.StartsWith("Running headless with no script", game.Stdout);

        using (var signal = ChildProcess.Start("kill", ["-INT", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            Assert.Equal(0, signal.WaitForExit(TimeSpan.FromSeconds(20)));

        Assert.Equal(130, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("Interrupted", game.Stdout);
    }

    [Fact]
    public void The_log_names_the_services_json_the_stand_ins_read()
    {
        Directory.CreateDirectory(DataDirectory);
        var settings = Path.Combine(DataDirectory, "services.json");
        File.WriteAllText(settings, """{"analytics": {"available": false}}""");

        var (code, _, stderr) = Twinframes("--headless", "--frames", "2", "--data-dir", DataDirectory);

        Assert.True(code == 0, stderr);
        Assert.Contains($"Outside services: local stand-ins on this computer (analytics, crash log, remote configuration, rewarded videos, ad consent, store review, in-app update, loading times), set up from {settings}", File.ReadAllText(Path.Combine(DataDirectory, "twinframes.log")));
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

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_catalogue_whose_tutorial_cannot_end_is_refused_as_levels_check_reports_it_before_any_window(int markers)
    {
        var levels = Path.Combine(_folder, "levels");
        Directory.CreateDirectory(levels);
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content", "levels");
        // The shipped second level has five differences; the first one without its last has two.
        var first = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, markers == 5 ? "level002.json" : "level001.json")))!;
        var list = first["markers"]!.AsArray();
        while (list.Count > markers) list.RemoveAt(list.Count - 1);
        File.WriteAllText(Path.Combine(levels, "first.json"), first.ToJsonString());
        File.Copy(Path.Combine(shipped, "level003.json"), Path.Combine(levels, "second.json"));
        File.WriteAllText(Path.Combine(levels, "catalogue.json"), """
            {"format": 1, "NivelActual": 0, "markerLook": {"lineWidth": 0.080, "color": "#ff3b30"}, "levels": ["first.json", "second.json"]}
            """);
        var rule = $"level 1 (first.json): the first level is the tutorial and must have exactly 3 markers, not {markers}";

        var (checkCode, checkOut, _) = Twinframes("levels", "check", levels);
        // Without --headless: a window would fail with exit code 3 where there is no display.
        var (code, stdout, stderr) = Twinframes("--levels", levels, "--data-dir", DataDirectory);

        Assert.Equal(1, checkCode);
        Assert.Contains(rule, checkOut);
        Assert.Equal(2, code);
        Assert.Contains(rule, stderr);
        Assert.DoesNotContain("starting", stdout);
    }

    [Fact]
    public void A_catalogue_that_cannot_be_read_fails_levels_check_with_exit_code_2_on_standard_error()
    {
        var levels = Path.Combine(_folder, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "catalogue.json"), """{"format": 1, "levels": [""");

        var (code, stdout, stderr) = Twinframes("levels", "check", levels);

        Assert.Equal(2, code);
        Assert.Contains("catalogue.json: is not valid JSON (line 1", stderr);
        Assert.Contains("the catalogue cannot be loaded", stderr);
        Assert.Empty(stdout);
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private (int Code, string Stdout, string Stderr) Twinframes(params string[] arguments) =>
        // Keep the player's own data folder out of it, whatever the arguments say.
        ChildProcess.RunDotnet("TwinFrames.dll", TimeSpan.FromMinutes(1), arguments, _folder, new Dictionary<string, string?> { ["TWINFRAMES_DATA_DIR"] = Path.Combine(_folder, "env-data") });
}
