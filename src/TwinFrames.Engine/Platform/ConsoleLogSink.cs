namespace TwinFrames.Engine.Platform;

/// <summary>Writes information to standard output and warnings and errors to standard error; a closed or full stream drops the line.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Information ? Console.Out : Console.Error;
        try
        {
            writer.WriteLine(entry.ToString());
        }
        catch (IOException)
        {
            // A log line is never worth stopping the game for.
        }
    }
}
