namespace TwinFrames.Services.RemoteConfig;

/// <summary>The common core of the analytics, remote-configuration and crash-log services.</summary>
public interface IServicesCore
{
    /// <summary>Checks (and where it can, fixes) what the services need; completes on a service thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
