namespace TwinFrames.Services.Update;

/// <summary>How the store runs an update flow.</summary>
public sealed record AppUpdateOptions(bool Immediate, bool AllowAssetPackDeletion)
{
    /// <summary>The store's full-screen flow that installs the update before the game goes on.</summary>
    public static AppUpdateOptions ImmediateAppUpdateOptions(bool allowAssetPackDeletion = false) => new(true, allowAssetPackDeletion);
}
