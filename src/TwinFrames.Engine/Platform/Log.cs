namespace TwinFrames.Engine.Platform;

/// <summary>
/// The game's log, with three levels. Lines go to the sink of the current flow of execution:
/// a host installs its own (console and a file in the data directory), a test installs a
/// <see cref="LogCapture"/>. The sink flows into tasks and threads started from that flow, so
/// background saves and service callbacks log to the same place as the frame that started them.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<ILogSink?> CurrentSink = new();

    /// <summary>Where lines go when no sink was installed for this flow.</summary>
    public static ILogSink Fallback { get; set; } = new ConsoleLogSink();

    public static ILogSink Sink => CurrentSink.Value ?? Fallback;

    /// <summary>Installs a sink for the current flow and everything it starts; returns the one it replaced.</summary>
    public static ILogSink? Install(ILogSink? sink)
    {
        var previous = CurrentSink.Value;
        CurrentSink.Value = sink;
        return previous;
    }

    public static void Info(string message) => Sink.Write(new LogEntry(LogLevel.Information, message));

    public static void Warning(string message) => Sink.Write(new LogEntry(LogLevel.Warning, message));

    public static void Error(string message) => Sink.Write(new LogEntry(LogLevel.Error, message));
}
