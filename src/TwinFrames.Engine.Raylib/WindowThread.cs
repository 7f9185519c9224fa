using System.Runtime.ExceptionServices;

namespace TwinFrames.Engine.Raylib;

/// <summary>
/// The process's first thread, where the window must live (some desktops allow no other), serving a command that
/// runs on a thread of its own: this thread opens the window meanwhile, and every window run the command asks for
/// is carried back here and run in it, while the command waits.
/// </summary>
internal sealed class WindowThread
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly object _gate = new();
    private Func<int>? _job;
    private ExecutionContext? _context;
    private bool _jobDone;
    private int _jobResult;
    private ExceptionDispatchInfo? _jobFailure;
    private bool _commandDone;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread;

    /// <summary>Called on the command's thread: runs <paramref name="job"/> on the window's thread, in the caller's context, and returns what it returns.</summary>
    public int Run(Func<int> job)
    {
        lock (_gate)
        {
            while (_job is not null) Monitor.Wait(_gate);
            _job = job;
            _context = ExecutionContext.Capture();
            _jobDone = false;
            Monitor.PulseAll(_gate);
            while (!_jobDone) Monitor.Wait(_gate);
            _job = null;
            Monitor.PulseAll(_gate);
            var failure = _jobFailure;
            _jobFailure = null;
            failure?.Throw();
            return _jobResult;
        }
    }

    /// <summary>Called on the command's thread when the command has ended.</summary>
    public void CommandEnded()
    {
        lock (_gate)
        {
            _commandDone = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Called on the window's thread: runs the jobs the command sends until the command ends.</summary>
    public void Serve()
    {
        while (true)
        {
            Func<int> job;
            ExecutionContext? context;
            lock (_gate)
            {
                while (!_commandDone && (_job is null || _jobDone)) Monitor.Wait(_gate);
                if (_job is null || _jobDone) return;
                job = _job;
                context = _context;
            }
            var result = 0;
            ExceptionDispatchInfo? failure = null;
            try
            {
                if (context is null) result = job();
                else ExecutionContext.Run(context, _ => result = job(), null);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            lock (_gate)
            {
                _jobResult = result;
                _jobFailure = failure;
                _jobDone = true;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
