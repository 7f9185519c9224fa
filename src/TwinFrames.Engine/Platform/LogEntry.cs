namespace TwinFrames.Engine.Platform;

public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level switch
    {
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    }}] {Message}";
}
