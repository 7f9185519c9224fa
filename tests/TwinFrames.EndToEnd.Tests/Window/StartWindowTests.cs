namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>
/// A player's start as the executable makes it: the window is opened, hidden, while the command line is read, and
/// shown for the game's first frame; a line the game refuses ends before anything is shown.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartWindowTests
{
    [SkippableFact]
    public void A_player_s_start_shows_the_window_opened_ahead_for_the_boot_screen_and_closes_it_when_asked()
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Line("--seconds", "60");
        run.WaitForOutput("Boot screen drawn");

        Assert.Single(run.VisibleWindows());
        run.Close();
        Assert.True(run.WaitForExit() == 0, run.Output);
    }

    [SkippableFact]
    public void A_refused_command_line_is_answered_with_its_usage_and_no_game_starts()
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Line("--frames", "0");

        Assert.True(run.WaitForExit() == 2, run.Output);
        Assert.Contains("twinframes: --frames must be a whole number from 1 to 100000000, not \"0\"", run.Output);
        Assert.Contains("usage: twinframes", run.Output);
        Assert.DoesNotContain("starting", run.Output);
    }

    [SkippableFact]
    public void An_install_without_its_graphics_library_says_so_and_exits_instead_of_crashing()
    {
        WindowRun.RequireTools();
        // The game's files as built, in a folder of their own, all but the window's native library: linked one by one,
        // except the game's own files, copied, since the runtime takes the folder the game really lies in for its home.
        var built = AppContext.BaseDirectory;
        var copy = Path.Combine(Path.GetTempPath(), "twinframes-window-tests", "without-raylib-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith("libraylib", StringComparison.Ordinal)) continue;
            var target = Path.Combine(copy, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (name.StartsWith("TwinFrames.", StringComparison.Ordinal) && Path.GetDirectoryName(target) == copy) File.Copy(file, target);
            else File.CreateSymbolicLink(target, file);
        }
        try
        {
            using var run = WindowRun.LineOf(Path.Combine(copy, "TwinFrames.dll"), "--seconds", "60");

            Assert.True(run.WaitForExit() == 3, run.Output);
            Assert.Contains("twinframes: the window could not be opened: its graphics library is missing or damaged (DllNotFoundException). Reinstall the game, or play with --headless.", run.Output);
            Assert.DoesNotContain("Unhandled exception", run.Output);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }
}
