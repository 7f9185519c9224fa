namespace TwinFrames.Engine.Platform;

/// <summary>Receives log lines. Implementations must accept calls from any thread.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
