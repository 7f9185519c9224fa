namespace TwinFrames.Services.Update;

/// <summary>The store's in-app updates. Operations complete on a service thread; callers wait for them frame by frame.</summary>
public interface IAppUpdateService
{
    /// <summary>Asks the store about a newer version; the task fails when the request does.</summary>
    Task<AppUpdateInfo> GetAppUpdateInfoAsync();

    /// <summary>Runs the store's update flow (call on the main thread); completes once the flow has ended, in whatever way.</summary>
    Task<AppUpdateOutcome> StartUpdateAsync(AppUpdateInfo info, AppUpdateOptions options);
}
