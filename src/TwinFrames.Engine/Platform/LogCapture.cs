using System.Collections.Concurrent;

namespace TwinFrames.Engine.Platform;

/// <summary>
/// Collects log lines for a test. <see cref="Begin"/> installs it for the calling flow (and the
/// tasks it starts) until disposed; lines are also passed on to <paramref name="next"/> if given.
/// </summary>
public sealed class LogCapture(ILogSink? next = null) : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();
    private ILogSink? _previous;
    private bool _installed;

    public IReadOnlyList<LogEntry> Entries => _entries.ToArray();

    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => _entries.Any(e => e.Level == level && e.Message == message);

    public static LogCapture Begin()
    {
        var capture = new LogCapture();
        capture._previous = Log.Install(capture);
        capture._installed = true;
        return capture;
    }

    public void Write(LogEntry entry)
    {
        _entries.Enqueue(entry);
        next?.Write(entry);
    }

    public void Dispose()
    {
        if (!_installed) return;
        _installed = false;
        Log.Install(_previous);
    }
}
