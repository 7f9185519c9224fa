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
}
