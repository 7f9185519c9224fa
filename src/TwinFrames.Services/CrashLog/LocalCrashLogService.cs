using System.Text.Json;

namespace TwinFrames.Services.CrashLog;

/// <summary>
/// The crash log on this desktop: each breadcrumb and each non-fatal report is appended as one JSON
/// line to "crashlog.jsonl" in the data directory, with the UTC time:
/// <c>{"time":"…Z","kind":"log","message":"GameManager - Fin juego"}</c> or
/// <c>{"time":"…Z","kind":"nonFatal","message":"…","cause":{"type":"…","message":"…","stackTrace":"…"}}</c>.
/// Safe to call from any thread, as the consent service reports from its own.
/// </summary>
public sealed class LocalCrashLogService : ICrashLogService, IDisposable
{
    public const string FileName = "crashlog.jsonl";

    private readonly JsonLinesFile _file;
    private readonly TimeProvider _time;

    public LocalCrashLogService(string dataDirectory, TimeProvider? time = null)
    {
        _file = new JsonLinesFile(Path.Combine(dataDirectory, FileName));
        _time = time ?? TimeProvider.System;
    }

    public string FilePath => _file.Path;

    public void LogLine(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        _file.Append((Line: line, Time: _time.GetUtcNow().UtcDateTime), static (json, e) =>
        {
            json.WriteStartObject();
            json.WriteString("time", e.Time);
            json.WriteString("kind", "log");
            json.WriteString("message", e.Line);
            json.WriteEndObject();
        });
    }

    public void ReportNonFatal(string message, Exception cause)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(cause);
        _file.Append((Message: message, Cause: cause, Time: _time.GetUtcNow().UtcDateTime), static (json, e) =>
        {
            json.WriteStartObject();
            json.WriteString("time", e.Time);
            json.WriteString("kind", "nonFatal");
            json.WriteString("message", e.Message);
            json.WriteStartObject("cause");
            json.WriteString("type", e.Cause.GetType().FullName);
            json.WriteString("message", e.Cause.Message);
            json.WriteString("stackTrace", e.Cause.StackTrace);
            json.WriteEndObject();
            json.WriteEndObject();
        });
    }

    public void Dispose() => _file.Dispose();
}
