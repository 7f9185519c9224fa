using System.Collections.Concurrent;
using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;
using TwinFrames.Services.Ads;
using TwinFrames.Testing;

namespace TwinFrames.Services.Tests.Ads;

public class LocalRewardedAdTests
{
    private static readonly TimeSpan Patience = TestHost.BackgroundPatience;

    [Fact]
    public void Watching_pays_after_the_countdown_on_real_time_and_opened_reward_and_closed_come_in_order_on_another_thread()
    {
        using var host = new TestHost();
        using var network = new LocalRewardedAdService(new AdsSettings { LoadSeconds = 0, VideoSeconds = 2 });
        network.SetApplicationVolume(0.5f);
        var ad = Load(network);
        var events = Record(ad, out var threads);
        // The game stops its own time while a video is up; the video must not stop with it.
        host.World.Time.TimeScale = 0;

        host.Build(() =>
        {
            ad.Show(_ =>
            {
                // A slow reward handler must still come before the close the player makes at once.
                Thread.Sleep(50);
                // RewardDelivered says the handler has returned, so inside it the ad must not claim it yet.
                events.Enqueue(ad.RewardDelivered ? "reward, already marked delivered" : "reward");
                threads.Enqueue(Environment.CurrentManagedThreadId);
            });
            return ad;
        });
        var overlay = ad.Overlay!;
        Assert.Same(ad, network.Showing);
        Assert.Same(host.World.Scenes.PersistentScene, overlay.GameObject.Scene);
        Assert.Equal(VideoAdOverlay.SortingOrder, overlay.GetComponent<Canvas>()!.SortingOrder);
        Assert.True(host.World.Input.IsCaptured);
        Assert.Equal("Reward in 2", overlay.CountdownText);
        Assert.Equal(0.5f, overlay.Volume);
        Assert.True(overlay.SkipButton!.IsActiveAndEnabled);
        Assert.False(overlay.CloseButton!.IsActiveAndEnabled);
        Assert.False(ad.CanShowAd());

        host.RunFor(1.5);
        Assert.Equal("Reward in 1", overlay.CountdownText);
        Assert.False(overlay.RewardEarned);
        host.RunUntil(() => overlay.RewardEarned, maxFrames: 60, what: "the end of the countdown");
        Assert.Equal(0.0, host.World.Time.Time);
        Assert.False(overlay.SkipButton.IsActiveAndEnabled);
        Tap(host, overlay.CloseButton);

        host.RunUntilBackground(() => ad.ClosedDelivered, Patience, "the closed event");
        Assert.Equal(["opened", "reward", "closed"], events);
        Assert.True(ad.RewardDelivered);
        Assert.All(threads, thread => Assert.NotEqual(Environment.CurrentManagedThreadId, thread));
        Assert.False(overlay.IsOpen);
        Assert.True(overlay.IsDestroyed);
        Assert.Null(network.Showing);
        Assert.False(host.World.Input.IsCaptured);
    }

    [Fact]
    public void Skipping_closes_at_once_and_never_pays()
    {
        using var host = new TestHost();
        using var network = new LocalRewardedAdService(new AdsSettings { LoadSeconds = 0, VideoSeconds = 0.5 });
        network.SetApplicationVolume(0);
        var ad = Load(network);
        var events = Record(ad, out _);
        host.Build(() =>
        {
            ad.Show(_ => events.Enqueue("reward"));
            return ad;
        });
        var overlay = ad.Overlay!;
        Assert.Equal(0f, overlay.Volume);
        Assert.Equal("Sound off", overlay.GameObject.GetComponentsInChildren<UILabel>().Single(l => l.Name == "AdVolume").Text);

        host.Step();
        Tap(host, overlay.SkipButton!);
        host.RunUntilBackground(() => ad.ClosedDelivered, Patience, "the closed event");
        host.RunFor(1);

        Assert.Equal(["opened", "closed"], events);
        Assert.False(overlay.RewardEarned);
        Assert.False(ad.RewardDelivered);
    }

    [Fact]
    public void While_the_video_is_up_nothing_under_it_gets_the_pointer_and_it_stays_up_across_a_scene_load()
    {
        using var host = new TestHost();
        using var network = new LocalRewardedAdService(new AdsSettings { LoadSeconds = 0, VideoSeconds = 0 });
        var gameClicks = 0;
        host.World.Scenes.Register(0, "Game", _ =>
        {
            var canvas = GameObject.CreateUI("GameCanvas");
            canvas.AddComponent<Canvas>();
            var button = GameObject.CreateUI("GameButton", canvas.Transform);
            button.RectTransform!.Stretch();
            button.AddComponent<Image>();
            button.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);
        });
        host.World.Scenes.LoadSceneNow(0);
        host.Step();
        var ad = Load(network);
        host.Build(() =>
        {
            ad.Show(_ => { });
            return ad;
        });

        host.Tap(100, 600);
        host.Press(300, 300);
        Assert.Equal(0, host.World.Input.TouchCount);
        host.Release(300, 300);
        host.World.Scenes.LoadSceneNow(0);
        host.Step();
        Assert.True(ad.IsShowing);
        host.Tap(640, 360);
        Assert.Equal(0, gameClicks);

        host.RunUntil(() => ad.Overlay!.RewardEarned, maxFrames: 10, what: "the reward of a video of no length");
        Tap(host, ad.Overlay!.CloseButton!);
        host.Tap(640, 360);
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void A_failing_show_opens_nothing_and_reports_on_another_thread_and_a_used_ad_fails_again()
    {
        using var host = new TestHost();
        using var failing = new LocalRewardedAdService(new AdsSettings { LoadSeconds = 0, ShowFails = true });
        var ad = Load(failing);
        var failures = new BlockingCollection<(AdError Error, int Thread)>();
        ad.FailedToShow += error => failures.Add((error, Environment.CurrentManagedThreadId));
        var rewards = 0;

        host.Build(() =>
        {
            ad.Show(_ => rewards++);
            return ad;
        });
        Assert.True(failures.TryTake(out var failure, Patience));
        Assert.Equal("The video could not be shown (services.json ads.showFails is true).", failure.Error.Message);
        Assert.NotEqual(Environment.CurrentManagedThreadId, failure.Thread);
        Assert.Null(ad.Overlay);
        Assert.Null(host.World.Find(VideoAdOverlay.ObjectName));
        Assert.False(host.World.Input.IsCaptured);
        Assert.False(ad.CanShowAd());

        host.Build(() =>
        {
            ad.Show(_ => rewards++);
            return ad;
        });
        Assert.True(failures.TryTake(out failure, Patience));
        Assert.Equal("The ad has already been shown or was destroyed.", failure.Error.Message);
        Assert.Equal(0, rewards);
    }

    private static LocalRewardedAd Load(LocalRewardedAdService network)
    {
        var loaded = new BlockingCollection<IRewardedAd?>();
        network.LoadRewarded("unit", (ad, _) => loaded.Add(ad));
        Assert.True(loaded.TryTake(out var ad, Patience));
        return Assert.IsType<LocalRewardedAd>(ad);
    }

    private static ConcurrentQueue<string> Record(LocalRewardedAd ad, out ConcurrentQueue<int> threads)
    {
        var events = new ConcurrentQueue<string>();
        var seen = new ConcurrentQueue<int>();
        threads = seen;
        ad.Opened += () => Add("opened");
        ad.Closed += () => Add("closed");
        ad.FailedToShow += _ => Add("failed");
        return events;

        void Add(string name)
        {
            events.Enqueue(name);
            seen.Enqueue(Environment.CurrentManagedThreadId);
        }
    }

    private static void Tap(TestHost host, Button button)
    {
        host.World.Canvases.ForceLayout();
        var corners = new Vector3[4];
        button.GameObject.RectTransform!.GetWorldCorners(corners);
        host.Tap((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }
}
