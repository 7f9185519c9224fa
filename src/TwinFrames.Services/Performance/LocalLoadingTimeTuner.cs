using System.Diagnostics;
using System.Text.Json;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Services.Performance;

/// <summary>
/// The loading-time tuner on this desktop: it really times each loading and appends one JSON line per
/// finished event to "loading-times.jsonl" in the data directory, with the scene annotation and the
/// milliseconds. Closing a group delivers its events (the upload notification names the file and group).
/// </summary>
public sealed class LocalLoadingTimeTuner(string dataDirectory) : ILoadingTimeTuner
{
    public const string FileName = "loading-times.jsonl";

    private readonly Dictionary<ulong, (long Started, int Scene, ulong Group)> _events = [];
    private readonly HashSet<ulong> _groups = [];
    private ulong _nextHandle;
    private ulong _openGroup;
    private bool _started;

    public event Action<string>? Uploaded;

    public string FilePath => Path.Combine(dataDirectory, FileName);

    public TunerErrorCode Start()
    {
        if (_started) return TunerErrorCode.AlreadyInitialized;
        _started = true;
        return TunerErrorCode.Ok;
    }

    public TunerResult StartLoadingGroup(LoadingTimeMetadata metadata)
    {
        if (!_started) return new TunerResult(TunerErrorCode.NotInitialized);
        var handle = ++_nextHandle;
        _groups.Add(handle);
        _openGroup = handle;
        return new TunerResult(TunerErrorCode.Ok, handle);
    }

    public TunerResult StartRecordingLoadingTime(LoadingTimeMetadata metadata, int sceneAnnotation)
    {
        if (!_started) return new TunerResult(TunerErrorCode.NotInitialized);
        var handle = ++_nextHandle;
        _events[handle] = (Stopwatch.GetTimestamp(), sceneAnnotation, _openGroup);
        return new TunerResult(TunerErrorCode.Ok, handle);
    }

    public TunerErrorCode StopRecordingLoadingTime(ulong handle)
    {
        if (!_events.Remove(handle, out var recording)) return TunerErrorCode.InvalidHandle;
        var milliseconds = Stopwatch.GetElapsedTime(recording.Started).TotalMilliseconds;
        Append(recording.Scene, milliseconds, recording.Group);
        return TunerErrorCode.Ok;
    }

    public TunerErrorCode StopLoadingGroup(ulong handle)
    {
        if (!_groups.Remove(handle)) return TunerErrorCode.InvalidHandle;
        Uploaded?.Invoke($"{FileName}#group-{handle}");
        return TunerErrorCode.Ok;
    }

    private void Append(int scene, double milliseconds, ulong group)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            using (var json = new Utf8JsonWriter(stream))
            {
                json.WriteStartObject();
                json.WriteNumber("scene", scene);
                json.WriteNumber("ms", Math.Round(milliseconds, 3));
                json.WriteNumber("group", group);
                json.WriteString("time", DateTime.UtcNow);
                json.WriteEndObject();
            }
            stream.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot write the loading time to {FilePath}: {e.Message}");
        }
    }
}
