namespace TwinFrames.Services.Analytics;

/// <summary>
/// The analytics service: named events, with or without parameters, and user properties. Calls
/// return nothing and never fail towards the caller; whether analytics may be used at all is the
/// caller's decision.
/// </summary>
public interface IAnalyticsService
{
    void LogEvent(string name);

    void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters);

    /// <summary>Sets a property that accompanies every later event; a null value removes it.</summary>
    void SetUserProperty(string name, string? value);
}
