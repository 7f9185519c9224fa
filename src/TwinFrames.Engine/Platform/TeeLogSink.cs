namespace TwinFrames.Engine.Platform;

public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink
{
    public void Write(LogEntry entry)
    {
        foreach (var sink in sinks) sink.Write(entry);
    }
}
