using System.Globalization;
using System.Text;

namespace TwinFrames.Engine.Platform;

/// <summary>
/// Appends every line, with its time, to a log file; each line goes straight to the file so a crash
/// loses nothing. Logging never throws: a line the file cannot take (a full disk, a vanished folder)
/// is dropped, and the first such failure is said once on standard error.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly FileStream? _stream;
    private readonly TextWriter _complaints;
    private readonly string _path;
    private bool _complained;

    /// <param name="complaints">Where the sink says that it cannot write (standard error unless told).</param>
    public FileLogSink(string path, TextWriter? complaints = null)
    {
        _path = path;
        _complaints = complaints ?? Console.Error;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Complain($"Cannot open the log file {path}: {e.Message}");
        }
    }

    public void Write(LogEntry entry)
    {
        if (_stream is null) return;
        var line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + entry + Environment.NewLine;
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (_gate)
        {
            try
            {
                _stream.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Complain($"Cannot write to the log file {_path} ({e.Message}); its lines are dropped while that lasts.");
            }
        }
    }

    private void Complain(string message)
    {
        if (_complained) return;
        _complained = true;
        try
        {
            _complaints.WriteLine("[warn] " + message);
        }
        catch (IOException)
        {
            // Standard error is gone too: nowhere is left to say it.
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _stream?.Dispose();
            }
            catch (IOException)
            {
                // Nothing is buffered, so nothing is lost.
            }
        }
    }
}
