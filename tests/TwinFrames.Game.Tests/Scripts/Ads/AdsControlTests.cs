using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Ads;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Services;
using TwinFrames.Services.Ads;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Ads;

/// <summary>The rewarded-ad wrapper against the real local network, with short delays, on the test host.</summary>
public class AdsControlTests
{
    private static readonly TimeSpan Patience = TestHost.BackgroundPatience;

    private sealed class Setup : IDisposable
    {
        /// <param name="networkTime">A clock for the network's loads, moved on by the test; real time by default.</param>
        public Setup(AdsSettings ads, TimeProvider? networkTime = null, [System.Runtime.CompilerServices.CallerMemberName] string testName = "test")
        {
            Game = new GameTestHost(testName: testName, services: new ServicesSettings { Ads = ads }, networkTime: networkTime);
            Sound = Host.Build(SoundManager.CreateForGame);
            Host.Step();
            Assert.True(GlobalDataManager.Instance.DatosInicializados);
            MainThread = Environment.CurrentManagedThreadId;
        }

        public GameTestHost Game { get; }

        public TestHost Host => Game.Host;

        public SoundManager Sound { get; }

        public AdsControl Ads => AdsControl.Instance;

        public LocalRewardedAdService Network => (LocalRewardedAdService)GameServices.For(Host.World).Ads!;

        public int MainThread { get; }

        public (float Music, float Fx) Levels()
        {
            Sound.Mixer!.GetFloat(SoundManager.MusicVolumeParameter, out var music);
            Sound.Mixer.GetFloat(SoundManager.FxVolumeParameter, out var fx);
            return (music, fx);
        }

        public LocalRewardedAd Loaded(enmRewardedAdsType kind)
        {
            Host.Build(() =>
            {
                Ads.LoadRewarded(kind, false);
                return Ads;
            });
            // Game time stands still while the network answers, so the slot's age is the test's to set.
            Host.RunUntilBackground(() => Ads.IsRewardLoaded(kind), Patience, $"a {kind} ad", step: 0);
            return (LocalRewardedAd)Ads.rewarded![(int)kind]!;
        }

        public void Show(enmRewardedAdsType kind, Action? result, Action? cancel) => Host.Build(() =>
        {
            Ads.ShowRewardedAd(kind, result, cancel);
            return Ads;
        });

        public void Press(Button button)
        {
            Host.World.Canvases.ForceLayout();
            var corners = new Vector3[4];
            button.GameObject.RectTransform!.GetWorldCorners(corners);
            Host.Tap((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_service_is_initialised_at_start_on_its_own_thread_and_a_not_ready_adapter_is_only_logged()
    {
        using var setup = new Setup(new AdsSettings { InitSeconds = 0.05 });
        var ads = setup.Ads;
        var routine = setup.Host.Build(() => ads.StartRoutine(ads.WaitForAdmob()));

        // The flag comes first and the adapters' warnings after it, on the network's thread.
        setup.Host.RunUntilBackground(() => setup.Host.Log.Contains(LogLevel.Warning, "Adapter: Mediation.Demo not ready."), Patience, "the initialisation");
        Assert.True(ads.admobInit);
        setup.Host.Step();

        Assert.False(routine.IsRunning);
        Assert.True(setup.Network.PausesAppOnFullScreen);
        Assert.DoesNotContain(setup.Host.Log.Messages(LogLevel.Warning), m => m.Contains("LocalNetwork", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reward_before_the_close_runs_the_result_while_paused_and_skips_the_cancel_and_a_close_without_it_cancels_after_time_and_sound_are_back(bool watch)
    {
        using var setup = new Setup(new AdsSettings { LoadSeconds = 0.02, VideoSeconds = 0.5 });
        var ad = setup.Loaded(enmRewardedAdsType.Hint);
        var calls = new List<string>();
        void Record(string name) => calls.Add($"{name} scale {setup.Host.World.Time.TimeScale} music {setup.Levels().Music} fx {setup.Levels().Fx} main {Environment.CurrentManagedThreadId == setup.MainThread}");

        setup.Show(enmRewardedAdsType.Hint, () => Record("result"), () => Record("cancel"));
        Assert.Equal(0, setup.Host.World.Time.TimeScale);
        Assert.Equal((-80f, -80f), setup.Levels());
        var overlay = ad.Overlay!;
        if (watch)
        {
            setup.Host.RunUntilBackground(() => ad.RewardDelivered, Patience, "the reward");
            setup.Press(overlay.CloseButton!);
        }
        else
        {
            setup.Press(overlay.SkipButton!);
        }
        setup.Host.RunUntilBackground(() => ad.ClosedDelivered, Patience, "the close");
        setup.Host.RunFor(1);

        Assert.Equal([watch ? "result scale 0 music -80 fx -80 main True" : "cancel scale 1 music 0 fx 0 main True"], calls);
        Assert.Equal(1, setup.Host.World.Time.TimeScale);
        Assert.Equal((0f, 0f), setup.Levels());
        Assert.False(setup.Ads.IsRewardLoaded(enmRewardedAdsType.Hint));
        Assert.True(ad.IsDestroyed);
        Assert.Equal(1, setup.Network.LoadsRequested);
    }

    [Fact]
    public void The_network_calls_back_on_its_own_thread_and_the_game_state_changes_only_in_a_frame()
    {
        using var setup = new Setup(new AdsSettings { LoadSeconds = 0.02, VideoSeconds = 0 });
        var ad = setup.Loaded(enmRewardedAdsType.Replay);
        var networkThreads = new System.Collections.Concurrent.ConcurrentBag<int>();
        ad.Opened += () => networkThreads.Add(Environment.CurrentManagedThreadId);
        ad.Closed += () => networkThreads.Add(Environment.CurrentManagedThreadId);
        var datos = GlobalDataManager.Instance.Datos!;
        var resultThread = 0;

        setup.Show(enmRewardedAdsType.Replay, () => resultThread = Environment.CurrentManagedThreadId, null);
        // Wait without running a frame: the opened count must wait for one.
        var deadline = DateTime.UtcNow + Patience;
        while (!ad.OpenedDelivered && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Assert.True(ad.OpenedDelivered);
        Assert.Equal(0, datos.cantRewarded);
        setup.Host.Step();
        Assert.Equal(1, datos.cantRewarded);

        setup.Host.RunUntilBackground(() => ad.RewardDelivered, Patience, "the reward");
        setup.Host.Step();
        Assert.Equal(setup.MainThread, resultThread);
        setup.Press(ad.Overlay!.CloseButton!);
        setup.Host.RunUntilBackground(() => ad.ClosedDelivered, Patience, "the close");
        setup.Host.Step();
        Assert.Equal(1, setup.Host.World.Time.TimeScale);

        Assert.Equal(2, networkThreads.Count);
        Assert.DoesNotContain(setup.MainThread, networkThreads);
        Assert.Contains(EventIds.event_recompensa, setup.Game.Events());
        Assert.Contains(EventIds.event_rewarded_1, setup.Game.Events());
    }

    [Fact]
    public void One_load_in_flight_blocks_every_kind_and_the_wait_for_the_other_kind_times_out_though_an_ad_arrives()
    {
        using var setup = new Setup(new AdsSettings { LoadSeconds = 0.05 });
        var panel = setup.Host.Build(() =>
        {
            var gameObject = new Engine.Objects.GameObject("LoadAdPanel");
            gameObject.SetActive(false);
            return gameObject.AddComponent<TwinFrames.Game.Menu.MenuLoadAd>();
        });
        var endings = new List<string>();

        setup.Host.Build(() =>
        {
            setup.Ads.LoadRewarded(enmRewardedAdsType.Hint, false);
            panel.GameObject.SetActive(true);
            panel.InitLoad(enmRewardedAdsType.Multiplier, () => endings.Add("ready"), timeout => endings.Add(timeout ? "timeout" : "cancel"));
            return panel;
        });
        Assert.Equal(1, setup.Network.LoadsRequested);
        setup.Host.RunUntilBackground(() => setup.Ads.IsRewardLoaded(enmRewardedAdsType.Hint), Patience, "the Hint ad");
        setup.Host.RunFor(10.2);

        Assert.Equal(["timeout"], endings);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(setup.Ads.IsRewardLoaded(enmRewardedAdsType.Multiplier));
        Assert.Null(setup.Ads.rewarded![(int)enmRewardedAdsType.Multiplier]);
        Assert.Equal(1, setup.Network.LoadsRequested);
    }

    [Fact]
    public void A_loaded_kind_is_kept_for_180_seconds_of_game_time_and_then_a_fresh_ad_takes_its_slot()
    {
        using var setup = new Setup(new AdsSettings { LoadSeconds = 0.02 });
        var first = setup.Loaded(enmRewardedAdsType.Hint);

        setup.Host.RunFor(179, step: 0.25);
        setup.Host.Build(() =>
        {
            setup.Ads.LoadRewarded(enmRewardedAdsType.Hint, false);
            return setup.Ads;
        });
        Assert.Equal(1, setup.Network.LoadsRequested);

        setup.Host.RunFor(1.5, step: 0.25);
        setup.Host.Build(() =>
        {
            setup.Ads.LoadRewarded(enmRewardedAdsType.Hint, false);
            return setup.Ads;
        });
        Assert.Equal(2, setup.Network.LoadsRequested);
        setup.Host.RunUntilBackground(() => setup.Ads.rewarded![(int)enmRewardedAdsType.Hint] != first, Patience, "a fresh ad in the slot");
        Assert.True(setup.Ads.IsRewardLoaded(enmRewardedAdsType.Hint));
    }

    [Fact]
    public void The_180_seconds_are_game_time_so_a_long_video_watched_while_time_stands_still_does_not_count()
    {
        using var setup = new Setup(new AdsSettings { LoadSeconds = 0.02 });
        setup.Loaded(enmRewardedAdsType.Replay);
        setup.Loaded(enmRewardedAdsType.Hint);
        Assert.Equal(2, setup.Network.LoadsRequested);

        setup.Show(enmRewardedAdsType.Hint, null, null);
        Assert.Equal(0, setup.Host.World.Time.TimeScale);
        setup.Host.RunFor(200, step: 0.25);
        setup.Host.Build(() =>
        {
            setup.Ads.LoadRewarded(enmRewardedAdsType.Replay, false);
            return setup.Ads;
        });

        Assert.True(setup.Host.World.Time.UnscaledTime > 180, "the video was open for more than 180 seconds of real time");
        Assert.Equal(2, setup.Network.LoadsRequested);
        Assert.True(setup.Ads.IsRewardLoaded(enmRewardedAdsType.Replay));
    }

    [Fact]
    public void A_failing_show_puts_time_and_sound_back_raises_OnFailAd_and_calls_no_callback()
    {
        using var setup = new Setup(new AdsSettings { LoadSeconds = 0.02, ShowFails = true });
        var ad = setup.Loaded(enmRewardedAdsType.Multiplier);
        var failures = 0;
        void OnFail() => failures++;
        AdsControl.OnFailAd += OnFail;
        try
        {
            var calls = 0;
            setup.Show(enmRewardedAdsType.Multiplier, () => calls++, () => calls++);
            Assert.Equal(0, setup.Host.World.Time.TimeScale);
            setup.Host.RunUntilBackground(() => ad.FailureDelivered, Patience, "the failure");
            setup.Host.RunFor(1);

            Assert.Equal(1, failures);
            Assert.Equal(0, calls);
            Assert.Equal(1, setup.Host.World.Time.TimeScale);
            Assert.Equal((0f, 0f), setup.Levels());
            Assert.False(setup.Ads.IsRewardLoaded(enmRewardedAdsType.Multiplier));
            Assert.Null(setup.Host.World.Find(VideoAdOverlay.ObjectName));
        }
        finally
        {
            AdsControl.OnFailAd -= OnFail;
        }
    }

    [Fact]
    public void Showing_a_kind_that_is_not_loaded_forces_one_load_and_never_calls_back_and_a_failed_load_leaves_the_slot()
    {
        // The loads answer only when the test moves the network's clock on: the second show comes while the first load is out.
        var network = new FakeTimeProvider();
        using var setup = new Setup(new AdsSettings { LoadSeconds = 1, Fill = AdsSettings.FillAlternate }, network);
        var calls = 0;
        setup.Show(enmRewardedAdsType.Replay, () => calls++, () => calls++);
        setup.Show(enmRewardedAdsType.Replay, () => calls++, () => calls++);
        Assert.Equal(1, setup.Network.LoadsRequested);
        network.Advance(TimeSpan.FromSeconds(1));
        setup.Host.RunUntilBackground(() => setup.Ads.IsRewardLoaded(enmRewardedAdsType.Replay), Patience, "the forced load");
        var loaded = setup.Ads.rewarded![(int)enmRewardedAdsType.Replay];
        setup.Host.RunFor(1);
        Assert.Equal(0, calls);
        Assert.Null(setup.Host.World.Find(VideoAdOverlay.ObjectName));

        // The second load of an alternating network fails.
        setup.Host.Build(() =>
        {
            setup.Ads.LoadRewarded(enmRewardedAdsType.Replay, true);
            return setup.Ads;
        });
        network.Advance(TimeSpan.FromSeconds(1));
        // The load flag is cleared on the network's thread just before the warning is logged there.
        const string noFill = "rewarded failed to receive Ad with message: No fill (services.json ads.fill is \"alternate\").";
        setup.Host.RunUntilBackground(() => setup.Host.Log.Contains(LogLevel.Warning, noFill), Patience, "the failed load's warning");
        Assert.False(setup.Ads.rewardedLoading);
        Assert.Same(loaded, setup.Ads.rewarded[(int)enmRewardedAdsType.Replay]);
        Assert.True(setup.Ads.IsRewardLoaded(enmRewardedAdsType.Replay));
    }
}
