using Microsoft.Extensions.Time.Testing;
using TwinFrames.Engine.Audio;
using TwinFrames.Game.Ads;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Menu;
using TwinFrames.Services;

namespace TwinFrames.Game.Tests.Ads;

/// <summary>The game scene's wait panel against the local network: each showing ends exactly one way, once.</summary>
public class MenuLoadAdTests
{
    private static readonly TimeSpan Patience = Testing.TestHost.BackgroundPatience;

    private static ServicesSettings Network(double loadSeconds = 0.02) =>
        new() { Ads = new AdsSettings { InitSeconds = 0, LoadSeconds = loadSeconds } };

    private static void Open(LevelTestHost level, MenuLoadAd panel, enmRewardedAdsType kind, List<string> endings) => level.Host.Build(() =>
    {
        panel.GameObject.SetActive(true);
        panel.InitLoad(kind, () => endings.Add("ready"), timeout => endings.Add(timeout ? "timeout" : "cancel"));
        return panel;
    });

    [Fact]
    public void A_video_ready_in_the_first_frame_ends_the_wait_in_that_frame()
    {
        using var level = new LevelTestHost(2, services: Network());
        var ads = AdsControl.Instance;
        level.Host.Build(() =>
        {
            ads.LoadRewarded(enmRewardedAdsType.Hint, false);
            return ads;
        });
        level.Host.RunUntilBackground(() => ads.IsRewardLoaded(enmRewardedAdsType.Hint), Patience, "the Hint ad");
        var panel = level.Controller.LoadAdPanel!;
        var endings = new List<string>();

        Open(level, panel, enmRewardedAdsType.Hint, endings);
        level.Host.Step();
        Assert.Equal(["ready"], endings);
        Assert.False(panel.GameObject.ActiveSelf);

        level.Host.RunFor(11);
        Assert.Equal(["ready"], endings);
    }

    [Fact]
    public void No_video_times_out_once_after_ten_seconds_of_game_time_and_a_new_showing_waits_afresh()
    {
        // A load that outlasts the test: the wait ends on game time alone, however the network's threads are scheduled.
        using var level = new LevelTestHost(2, services: Network(loadSeconds: 60));
        var panel = level.Controller.LoadAdPanel!;
        var icon = panel.waitIcon!;
        var endings = new List<string>();

        Open(level, panel, enmRewardedAdsType.Hint, endings);
        level.Host.RunUntil(() => panel.tiempo >= 9.9f, maxFrames: 700, what: "9.9 s of waiting");
        Assert.Empty(endings);
        Assert.True(panel.GameObject.ActiveSelf);
        level.Host.RunFor(0.2);
        Assert.Equal(["timeout"], endings);
        Assert.True(panel.tiempo >= MenuLoadAd.TIMEOUT);
        // It says why for a moment, in place of the spinner and the cancel button, then closes.
        Assert.True(panel.GameObject.ActiveSelf && panel.noVideoText!.ActiveSelf);
        Assert.False(panel.waitIcon!.ActiveSelf || panel.loadingText!.ActiveSelf || panel.cancelButton!.ActiveSelf);
        level.Host.RunFor(MenuLoadAd.NO_VIDEO_SECONDS + 0.1);
        Assert.False(panel.GameObject.ActiveSelf);
        level.Host.RunFor(5);
        Assert.Equal(["timeout"], endings);

        var stoppedAt = icon.Transform.LocalRotation;
        Open(level, panel, enmRewardedAdsType.Hint, endings);
        Assert.Equal(0, panel.tiempo);
        Assert.True(icon.ActiveSelf && !panel.noVideoText.ActiveSelf);
        level.Host.Step();
        Assert.InRange(icon.Transform.LocalRotation - stoppedAt, 1f, 10f);
        level.Host.RunFor(10.2);
        Assert.Equal(["timeout", "timeout"], endings);
    }

    [Fact]
    public void Cancel_clicks_reports_false_once_and_a_video_arriving_later_stays_loaded()
    {
        // The network answers on a clock of the test's own, so the video can only arrive after the click.
        var network = new FakeTimeProvider();
        using var level = new LevelTestHost(2, services: Network(loadSeconds: 1), networkTime: network);
        var sound = level.Host.Build(SoundManager.CreateForGame);
        Assert.NotNull(sound.sonidoBoton);
        var panel = level.Controller.LoadAdPanel!;
        var endings = new List<string>();

        Open(level, panel, enmRewardedAdsType.Hint, endings);
        level.Host.World.Audio.ClearHistory();
        var script = level.Run("press CancelLoad");
        Assert.True(script.ExitCode == 0, script.FailureMessage);
        Assert.Equal(["cancel"], endings);
        Assert.Contains(level.Host.World.Audio.History, r => r.Kind == AudioRecordKind.OneShot && r.Clip == sound.sonidoBoton);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(AdsControl.Instance.IsRewardLoaded(enmRewardedAdsType.Hint));

        network.Advance(TimeSpan.FromSeconds(1));
        level.Host.RunUntilBackground(() => AdsControl.Instance.IsRewardLoaded(enmRewardedAdsType.Hint), Patience, "the Hint ad");
        level.Host.RunFor(11);
        Assert.Equal(["cancel"], endings);
        Assert.True(AdsControl.Instance.IsRewardLoaded(enmRewardedAdsType.Hint));
    }
}
