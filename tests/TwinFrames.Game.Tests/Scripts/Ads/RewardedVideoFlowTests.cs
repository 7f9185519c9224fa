using System.Text;
using TwinFrames.Engine.Hosting;
using TwinFrames.Game.Ads;
using TwinFrames.Services;

namespace TwinFrames.Game.Tests.Ads;

/// <summary>The game's rewarded-video paths played by script, headless, against the local network.</summary>
public class RewardedVideoFlowTests
{
    private static readonly ServicesSettings Quick = new() { Ads = new AdsSettings { InitSeconds = 0, LoadSeconds = 0.05, VideoSeconds = 1 } };

    private static void Passes(FrameScript script) => Assert.True(script.ExitCode == 0, script.FailureMessage);

    private const string FailTheLevel = """
        miss
        miss
        miss
        miss
        miss
        expect state Pausado
        expect open MenuFail
        """;

    [Fact]
    public void Short_of_coins_a_video_continues_a_failed_level_and_costs_nothing()
    {
        using var level = new LevelTestHost(3, coins: 5, services: Quick);
        Passes(level.Run(FailTheLevel + "\n" + """
            press FailContinuar
            expect open LoadAdPanel
            ad watch
            expect ad closed
            expect closed LoadAdPanel
            expect closed MenuFail
            expect state Activo
            expect errors 0
            expect coins 5
            """));
        Assert.True(level.Controller.Camera1!.Enabled);
        Assert.Equal(1, level.Host.World.Time.TimeScale);
    }

    [Fact]
    public void Below_ten_coins_a_hint_comes_for_a_video_and_game_time_stands_still_while_it_plays()
    {
        using var level = new LevelTestHost(2, coins: 9, services: Quick);
        var gm = level.Controller;
        Passes(level.Run("press HintButton"));
        // The wait panel gives the load ten seconds of game time: the frames keep to the wall clock, as a player's do.
        level.Host.RunUntilBackground(() => level.Host.World.Find(Services.Ads.VideoAdOverlay.ObjectName) is not null, Testing.TestHost.BackgroundPatience, "the video",
            realTimePace: true);
        var gameTime = level.Host.World.Time.Time;
        level.Host.RunFor(0.5);
        Assert.Equal(gameTime, level.Host.World.Time.Time);
        Assert.Null(gm.hintPoint);

        Passes(level.Run("""
            expect ad open
            ad watch
            expect ad closed
            expect coins 9
            expect open HintBlock
            """));
        Assert.Same(gm.points[0], gm.hintPoint);
        level.Host.Step();
        Assert.True(level.Host.World.Time.Time > gameTime);
    }

    [Fact]
    public void A_skipped_video_gives_nothing_and_nothing_stays_paused()
    {
        using var level = new LevelTestHost(2, coins: 0, services: Quick);
        Passes(level.Run("""
            press HintButton
            ad skip
            expect ad closed
            expect closed HintBlock
            expect state Activo
            expect coins 0
            """));
        Assert.Null(level.Controller.hintPoint);
        Assert.Equal(1, level.Host.World.Time.TimeScale);
    }

    [Fact]
    public void The_chest_panel_bonus_video_shows_45_and_pays_30()
    {
        using var level = new LevelTestHost(5, coins: 0, services: Quick);
        var script = new StringBuilder();
        for (var k = 1; k <= level.Controller.points.Length; k++) script.AppendLine($"tap-diff {k}");
        script.AppendLine("""
            expect state Terminado
            wait 6
            expect open AbreCofreMenu
            expect coins 15
            press BotonCofreReward
            ad watch
            expect coins 45
            expect closed BotonCofreReward
            """);
        Passes(level.Run(script.ToString()));
        var menu = level.Controller.Menu!;
        Assert.Equal("+45", menu.TextoMonedasSuma!.Text);
    }

    [Fact]
    public void With_no_fill_the_wait_panel_gives_up_after_ten_seconds_and_nothing_changes()
    {
        using var level = new LevelTestHost(3, coins: 5, services: new ServicesSettings { Ads = new AdsSettings { LoadSeconds = 0.05, Fill = AdsSettings.FillNever } });
        Passes(level.Run(FailTheLevel + "\n" + """
            press FailContinuar
            expect open LoadAdPanel
            wait 9.8
            expect open LoadAdPanel
            wait 0.4
            expect ad closed
            wait 1.7
            expect closed LoadAdPanel
            expect open MenuFail
            expect state Pausado
            expect coins 5
            """));
        level.Host.RunUntilBackground(() => level.Host.Log.Contains(Engine.Platform.LogLevel.Warning, "rewarded failed to receive Ad with message: No fill (services.json ads.fill is \"never\")."), Testing.TestHost.BackgroundPatience, "the failed load");
        Assert.True(level.Controller.MenuFail!.ActiveSelf);
        Assert.False(AdsControl.Instance.IsRewardLoaded(enmRewardedAdsType.Replay));
    }

    [Fact]
    public void Answering_a_video_when_none_is_up_or_on_its_way_fails_the_script_with_the_game_state()
    {
        using var level = new LevelTestHost(2, services: Quick);
        var script = level.Run("ad watch");
        Assert.Equal(1, script.ExitCode);
        Assert.Contains("ad watch: expected a video on screen or loading, but: scene Game, state Activo", script.FailureMessage);

        script = level.Run("expect ad open");
        Assert.Contains("expected a video on screen, but: scene Game", script.FailureMessage);
    }
}
