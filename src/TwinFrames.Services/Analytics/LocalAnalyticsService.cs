using System.Text.Json;

namespace TwinFrames.Services.Analytics;

/// <summary>
/// Analytics on this desktop: every event is appended as one JSON line to "analytics.jsonl" in the
/// data directory, with its parameters, the user properties in force and the UTC time:
/// <c>{"time":"2025-03-04T05:06:07.0000000Z","event":"show_hint","parameters":{"level":3},"userProperties":{"app_language":"es"}}</c>.
/// Safe to call from any thread.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly Lock _gate = new();
    private readonly SortedDictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private readonly JsonLinesFile _file;
    private readonly TimeProvider _time;

    public LocalAnalyticsService(string dataDirectory, TimeProvider? time = null)
    {
        _file = new JsonLinesFile(Path.Combine(dataDirectory, FileName));
        _time = time ?? TimeProvider.System;
    }

    public string FilePath => _file.Path;

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The span cannot reach the writer's callback, so the parameters are copied first.
        var copy = parameters.ToArray();
        lock (_gate)
        {
            _file.Append((Self: this, Name: name, Parameters: copy, Time: _time.GetUtcNow().UtcDateTime), static (json, e) =>
            {
                json.WriteStartObject();
                json.WriteString("time", e.Time);
                json.WriteString("event", e.Name);
                json.WriteStartObject("parameters");
                foreach (var parameter in e.Parameters)
                {
                    if (parameter.IsText) json.WriteString(parameter.Name ?? "", parameter.Text);
                    else json.WriteNumber(parameter.Name ?? "", parameter.Integer);
                }
                json.WriteEndObject();
                json.WriteStartObject("userProperties");
                foreach (var (key, value) in e.Self._userProperties) json.WriteString(key, value);
                json.WriteEndObject();
                json.WriteEndObject();
            });
        }
    }

    public void SetUserProperty(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            if (value is null) _userProperties.Remove(name);
            else _userProperties[name] = value;
        }
    }

    public void Dispose() => _file.Dispose();
}
