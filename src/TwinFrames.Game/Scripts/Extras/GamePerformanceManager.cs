using System.Collections;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Routines;
using TwinFrames.Services.Performance;

namespace TwinFrames.Game.Extras;

/// <summary>Times every change of scene with the loading-time tuner: one group with one event per change.</summary>
public sealed class GamePerformanceManager
{
    private static readonly LoadingTimeMetadata InterLevel = new()
    {
        State = LoadingState.InterLevel,
        Source = LoadingSource.NotSpecified,
        CompressionLevel = 0,
        NetworkConnectivity = 0,
        NetworkTransferSpeedBps = 0,
        NetworkLatencyNs = 0,
    };

    public readonly ILoadingTimeTuner tuner;

    public GamePerformanceManager()
        : this(GameServices.Current.CreateTuner())
    {
    }

    public GamePerformanceManager(ILoadingTimeTuner tuner) => this.tuner = tuner;

    /// <summary>Starts the tuner once the first frame has been drawn.</summary>
    public IEnumerator Initialize()
    {
        yield return Wait.EndOfFrame;
        var code = tuner.Start();
        Log.Info("Android Performance Tuner started with code: " + code);
        tuner.Uploaded += request => Log.Info("Telemetry uploaded with request name: " + request);
    }

    public ulong StartRecordingLoadingGroup() => tuner.StartLoadingGroup(InterLevel).Handle;

    /// <summary>The annotation numbers scenes from 1 in build order; 0 means invalid.</summary>
    public ulong StartRecordingLoadingEvent(int sceneIndex) => tuner.StartRecordingLoadingTime(InterLevel, sceneIndex + 1).Handle;

    public void StopRecordingLoadingEvent(ulong handle) => tuner.StopRecordingLoadingTime(handle);

    public void StopRecordingLoadingGroup(ulong handle) => tuner.StopLoadingGroup(handle);
}
