namespace TwinFrames.Services.Performance;

/// <summary>
/// Records how long the game's loadings take. A loading group holds loading events; each event is
/// timed from its start to its stop, with an annotation naming what was loaded (the scene number).
/// </summary>
public interface ILoadingTimeTuner
{
    TunerErrorCode Start();

    /// <summary>Raised (on the calling thread) each time recorded times are delivered, with the request's name.</summary>
    event Action<string>? Uploaded;

    TunerResult StartLoadingGroup(LoadingTimeMetadata metadata);

    TunerResult StartRecordingLoadingTime(LoadingTimeMetadata metadata, int sceneAnnotation);

    TunerErrorCode StopRecordingLoadingTime(ulong handle);

    TunerErrorCode StopLoadingGroup(ulong handle);
}
