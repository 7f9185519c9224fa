namespace TwinFrames.Services.RemoteConfig;

/// <summary>The services' core on this desktop: its dependency check answers as the "analytics" settings say.</summary>
public sealed class LocalServicesCore(AnalyticsSettings settings) : IServicesCore
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        // A service that never answers: the boot gives up on it by itself.
        if (!settings.Answers) return new TaskCompletionSource<DependencyStatus>().Task;
        return ServiceThread.After(settings.DelaySeconds, () => settings.Available ? DependencyStatus.Available : settings.Status);
    }
}
