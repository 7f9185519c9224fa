using System.Collections.Concurrent;
using System.Diagnostics;
using TwinFrames.Services.Ads;

namespace TwinFrames.Services.Tests.Ads;

// Synchronous on purpose: the test thread blocks while it waits, so a callback that comes at all came on another thread.
public class LocalRewardedAdServiceTests
{
    private static readonly TimeSpan Patience = Testing.TestHost.BackgroundPatience;

    [Fact]
    public void Initialisation_completes_after_its_delay_on_another_thread_with_a_ready_and_a_not_ready_adapter()
    {
        using var network = new LocalRewardedAdService(new AdsSettings { InitSeconds = 0.2 });
        var clock = Stopwatch.StartNew();
        var answers = new BlockingCollection<IReadOnlyDictionary<string, AdapterState>>();

        network.Initialize(answers.Add);
        Assert.False(network.IsInitialized);
        Assert.True(answers.TryTake(out var adapters, Patience));

        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.19), $"initialised after {clock.Elapsed}");
        Assert.True(network.IsInitialized);
        Assert.Equal(
            new Dictionary<string, AdapterState> { [LocalRewardedAdService.ReadyAdapter] = AdapterState.Ready, [LocalRewardedAdService.NotReadyAdapter] = AdapterState.NotReady },
            adapters);
    }

    [Theory]
    [InlineData(AdsSettings.FillAlways, "ad ad ad ad")]
    [InlineData(AdsSettings.FillNever, "error error error error")]
    [InlineData(AdsSettings.FillAlternate, "ad error ad error")]
    public void Loads_answer_after_their_delay_with_an_ad_or_an_error_as_the_fill_says(string fill, string expected)
    {
        using var network = new LocalRewardedAdService(new AdsSettings { LoadSeconds = 0.05, Fill = fill });
        var answers = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var done = new BlockingCollection<(IRewardedAd? Ad, AdError? Error)>();
            network.LoadRewarded("unit", (ad, error) => done.Add((ad, error)));
            Assert.Equal(1, network.LoadsInFlight);
            Assert.True(done.TryTake(out var answer, Patience));
            var (ad, error) = answer;
            Assert.True(ad is null != (error is null));
            if (ad is not null) Assert.True(ad.CanShowAd());
            if (error is not null)
            {
                Assert.Equal(LocalRewardedAdService.NoFillCode, error.Code);
                Assert.Equal($"No fill (services.json ads.fill is \"{fill}\").", error.Message);
            }
            answers.Add(ad is null ? "error" : "ad");
            WaitUntil(() => network.LoadsInFlight == 0);
        }
        Assert.Equal(expected, string.Join(' ', answers));
        Assert.Equal(4, network.LoadsRequested);
    }

    [Fact]
    public void A_load_without_an_ad_unit_is_an_invalid_request_and_a_destroyed_ad_cannot_be_shown()
    {
        using var network = new LocalRewardedAdService(new AdsSettings { LoadSeconds = 0 });
        var invalid = new BlockingCollection<AdError?>();
        network.LoadRewarded("", (_, error) => invalid.Add(error));
        Assert.True(invalid.TryTake(out var error, Patience));
        Assert.Equal(LocalRewardedAdService.InvalidRequestCode, error!.Code);

        var loaded = new BlockingCollection<IRewardedAd?>();
        network.LoadRewarded("unit", (ad, _) => loaded.Add(ad));
        Assert.True(loaded.TryTake(out var ad, Patience));
        ad!.Destroy();
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void A_stopped_network_never_calls_back()
    {
        var network = new LocalRewardedAdService(new AdsSettings { InitSeconds = 0.05, LoadSeconds = 0.05 });
        var calls = new BlockingCollection<string>();
        network.Initialize(_ => calls.Add("init"));
        network.LoadRewarded("unit", (_, _) => calls.Add("load"));
        network.Dispose();
        network.LoadRewarded("unit", (_, _) => calls.Add("late load"));

        Assert.False(calls.TryTake(out _, TimeSpan.FromMilliseconds(200)));
        network.Dispose();
    }

    private static void WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The network never got there.");
            Thread.Sleep(1);
        }
    }
}
