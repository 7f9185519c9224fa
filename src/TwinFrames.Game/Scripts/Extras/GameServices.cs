using TwinFrames.Engine;
using TwinFrames.Engine.Platform;
using TwinFrames.Services;
using TwinFrames.Services.Ads;
using TwinFrames.Services.Analytics;
using TwinFrames.Services.Consent;
using TwinFrames.Services.CrashLog;
using TwinFrames.Services.Performance;
using TwinFrames.Services.RemoteConfig;
using TwinFrames.Services.Review;
using TwinFrames.Services.Update;

namespace TwinFrames.Game.Extras;

/// <summary>
/// The outside services the game talks to, one set per running world. By default they are the local
/// stand-ins writing into the player's data directory, set up from its services.json.
/// </summary>
public sealed class GameServices : IDisposable
{
    private static readonly WorldLocal<GameServices?> Installed = new();

    public required ServicesSettings Settings { get; init; }

    public required IAnalyticsService Analytics { get; init; }

    public required ICrashLogService CrashLog { get; init; }

    /// <summary>The analytics services' common start-up: the dependency check.</summary>
    public required IServicesCore Core { get; init; }

    public required IRemoteConfigService RemoteConfig { get; init; }

    public required IConsentService Consent { get; init; }

    public required IAppUpdateService Update { get; init; }

    public required IStoreReviewService Review { get; init; }

    /// <summary>The rewarded-video service; none means videos never load.</summary>
    public IRewardedAdService? Ads { get; init; }

    /// <summary>Makes a new client of the loading-time tuner.</summary>
    public required Func<ILoadingTimeTuner> CreateTuner { get; init; }

    /// <summary>The ads service's application volume, kept in step with the effects switch by the sound manager.</summary>
    public IAdsVolume AdsVolume { get; init; } = new LocalAdsVolume();

    public static GameServices Current => For(World.Current ?? throw new InvalidOperationException("No world is running."));

    public static GameServices For(World world)
    {
        var services = Installed.Get(world);
        if (services is not null) return services;
        services = Local(world.Application.PersistentDataPath);
        Install(world, services);
        return services;
    }

    public static void Install(World world, GameServices services)
    {
        Installed.Set(world, services);
        world.Application.Quitting += services.Dispose;
    }

    /// <summary>The local stand-ins, configured by services.json in <paramref name="dataDirectory"/>.</summary>
    /// <param name="networkTime">The clock the rewarded-video network waits on before it answers; the system's by default.</param>
    public static GameServices Local(string dataDirectory, ServicesSettings? settings = null, TimeProvider? networkTime = null)
    {
        if (settings is null)
        {
            settings = ServicesSettings.Load(dataDirectory);
            // A desktop player reading the log should know that nothing here talks to a store or the network.
            var file = Path.Combine(dataDirectory, ServicesSettings.FileName);
            Log.Info($"Outside services: local stand-ins on this computer (analytics, crash log, remote configuration, rewarded videos, ad consent, store review, in-app update, loading times), "
                + (File.Exists(file) ? $"set up from {file}" : $"with their defaults (no {file})"));
        }
        var ads = new LocalRewardedAdService(settings.Ads, networkTime);
        return new GameServices
        {
            Settings = settings,
            Analytics = new LocalAnalyticsService(dataDirectory),
            CrashLog = new LocalCrashLogService(dataDirectory),
            Core = new LocalServicesCore(settings.Analytics),
            RemoteConfig = new LocalRemoteConfigService(dataDirectory, settings.RemoteConfig),
            Consent = new LocalConsentService(dataDirectory, settings.Consent),
            Update = new LocalAppUpdateService(dataDirectory, settings.Update),
            Review = new LocalStoreReviewService(dataDirectory, settings.Review),
            CreateTuner = () => new LocalLoadingTimeTuner(dataDirectory),
            Ads = ads,
            // The network's own volume, which its videos play at.
            AdsVolume = ads.Volume,
        };
    }

    public void Dispose()
    {
        (Analytics as IDisposable)?.Dispose();
        (CrashLog as IDisposable)?.Dispose();
        (Ads as IDisposable)?.Dispose();
        (Review as IDisposable)?.Dispose();
    }
}
