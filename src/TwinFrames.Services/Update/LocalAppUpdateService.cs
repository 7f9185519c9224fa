using System.Text.Json;
using TwinFrames.Engine;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Services.Update;

/// <summary>
/// The store's in-app updates on this desktop, as the "update" settings say. The version installed is kept in
/// "update.json" in the data directory (the game as shipped is version code 1): an update that completes
/// installs its version, which the store then no longer offers. The update flow is an <see cref="UpdateFlowOverlay"/>.
/// </summary>
public sealed class LocalAppUpdateService : IAppUpdateService
{
    public const string FileName = "update.json";
    public const int ShippedVersionCode = 1;

    private readonly UpdateSettings _settings;
    private readonly string _path;

    public LocalAppUpdateService(string dataDirectory, UpdateSettings settings)
    {
        _settings = settings;
        _path = Path.Combine(dataDirectory, FileName);
    }

    public int InstalledVersionCode
    {
        get
        {
            try
            {
                if (!File.Exists(_path)) return ShippedVersionCode;
                using var document = JsonDocument.Parse(File.ReadAllBytes(_path));
                return document.RootElement.TryGetProperty("installedVersionCode", out var code) && code.TryGetInt32(out var value) ? value : ShippedVersionCode;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                Log.Warning($"The installed version in {_path} cannot be read ({e.Message}); taken as the shipped one");
                return ShippedVersionCode;
            }
        }
    }

    /// <summary>The update flow on screen, if any (main thread).</summary>
    public UpdateFlowOverlay? Showing { get; private set; }

    public Task<AppUpdateInfo> GetAppUpdateInfoAsync() => ServiceThread.After(_settings.DelaySeconds, () =>
    {
        if (_settings.CheckFails) throw new IOException("The store could not be reached (services.json update.checkFails is true).");
        var newer = _settings.Available && _settings.VersionCode > InstalledVersionCode;
        return new AppUpdateInfo(newer ? UpdateAvailability.UpdateAvailable : UpdateAvailability.UpdateNotAvailable, newer ? _settings.VersionCode : 0);
    });

    public Task<AppUpdateOutcome> StartUpdateAsync(AppUpdateInfo info, AppUpdateOptions options)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(options);
        var ended = new TaskCompletionSource<AppUpdateOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        var world = World.Current;
        if (world is null || info.UpdateAvailability != UpdateAvailability.UpdateAvailable || Showing is { IsOpen: true })
        {
            ended.SetResult(AppUpdateOutcome.Failed);
            return ended.Task;
        }
        var outcome = _settings.Flow switch
        {
            UpdateSettings.FlowFails => AppUpdateOutcome.Failed,
            UpdateSettings.FlowLeft => AppUpdateOutcome.Left,
            _ => AppUpdateOutcome.Completed,
        };
        Showing = UpdateFlowOverlay.Open(world, info.AvailableVersionCode, _settings.FlowSeconds, outcome, result =>
        {
            Showing = null;
            if (result == AppUpdateOutcome.Completed) Install(info.AvailableVersionCode);
            _ = ServiceThread.After(0, () => ended.SetResult(result));
        });
        return ended.Task;
    }

    private void Install(int versionCode)
    {
        try
        {
            AtomicFile.Write(_path, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, int> { ["installedVersionCode"] = versionCode }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot record the installed version in {_path}: {e.Message}");
        }
    }
}
