namespace TwinFrames.Engine.Platform;

/// <summary>Appends every line, with its time, to a log file; each write is flushed so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] Cannot open the log file {path}: {e.Message}");
        }
    }

    public void Write(LogEntry entry)
    {
        if (_writer is null) return;
        lock (_gate)
        {
            _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture));
            _writer.WriteLine(entry.ToString());
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer?.Dispose();
    }
}
