using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Engine.Routines;

/// <summary>
/// Steps the routines and delayed calls of one world. A routine's first step runs when it is started;
/// later steps run in the routine phase of the frame (after the updates) or, for end-of-frame waits,
/// after the frame is drawn. A routine that starts or re-waits while routines are being stepped is
/// resumed no earlier than the next frame.
/// </summary>
public sealed class RoutineScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly World _world;
    private readonly List<Routine?> _frame = [];
    private readonly List<Routine?> _endOfFrame = [];
    private readonly List<DelayedCall> _delayed = [];

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount => _frame.Count(r => r is not null) + _endOfFrame.Count(r => r is not null);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.IsActiveAndEnabled)
        {
            routine.IsRunning = false;
            return routine;
        }
        Step(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        if (routine.Child is { } child) Stop(child);
    }

    internal void StopAll(Component owner)
    {
        StopOwned(_frame, owner);
        StopOwned(_endOfFrame, owner);
    }

    private void StopOwned(List<Routine?> list, Component owner)
    {
        foreach (var routine in list)
        {
            if (routine is not null && routine.Owner == owner) Stop(routine);
        }
    }

    internal void Invoke(Component owner, string methodName, float seconds)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            Log.Error($"{owner}: no method '{methodName}' to call later.");
            return;
        }
        _delayed.Add(new DelayedCall(owner, method, _world.Time.Time + seconds));
    }

    internal void CancelInvokes(Component owner) => _delayed.RemoveAll(call => call.Owner == owner);

    internal bool IsInvoking(Component owner, string methodName) =>
        _delayed.Exists(call => call.Owner == owner && call.Method.Name == methodName);

    /// <summary>The routine phase: delayed calls that are due, then routines whose wait is over.</summary>
    internal void RunFramePhase()
    {
        RunDelayedCalls();
        var count = _frame.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _frame[i];
            if (routine is null) continue;
            if (!routine.IsRunning || routine.Owner.IsDestroyed)
            {
                _frame[i] = null;
                continue;
            }
            if (!IsOver(routine)) continue;
            _frame[i] = null;
            Step(routine);
        }
        _frame.RemoveAll(static r => r is null);
    }

    /// <summary>After drawing: the routines that wait for the end of the frame.</summary>
    internal void RunEndOfFramePhase()
    {
        var count = _endOfFrame.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _endOfFrame[i];
            _endOfFrame[i] = null;
            if (routine is null || !routine.IsRunning || routine.Owner.IsDestroyed) continue;
            Step(routine);
        }
        _endOfFrame.RemoveAll(static r => r is null);
    }

    private void RunDelayedCalls()
    {
        if (_delayed.Count == 0) return;
        var now = _world.Time.Time;
        for (var i = 0; i < _delayed.Count; i++)
        {
            var call = _delayed[i];
            if (now < call.At) continue;
            _delayed.RemoveAt(i--);
            if (call.Owner.IsDestroyed) continue;
            try
            {
                call.Method.Invoke(call.Owner, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"{call.Owner}.{call.Method.Name} failed: {e.InnerException}");
            }
        }
    }

    private bool IsOver(Routine routine) => routine.Waiting switch
    {
        WaitKind.NextFrame => _world.Time.FrameCount >= routine.ResumeFrame,
        WaitKind.GameSeconds => _world.Time.FrameCount >= routine.ResumeFrame && _world.Time.Time >= routine.ResumeAt,
        WaitKind.RealSeconds => _world.Time.FrameCount >= routine.ResumeFrame && _world.Time.UnscaledTime >= routine.ResumeAt,
        WaitKind.Condition => _world.Time.FrameCount >= routine.ResumeFrame && Test(routine),
        _ => false,
    };

    private static bool Test(Routine routine)
    {
        try
        {
            return routine.Condition!() == routine.ConditionValue;
        }
        catch (Exception e)
        {
            Log.Error($"{routine.Owner}: a routine's wait condition failed: {e}");
            routine.IsRunning = false;
            return false;
        }
    }

    private void Step(Routine routine)
    {
        while (true)
        {
            bool more;
            try
            {
                more = routine.IsRunning && routine.Body.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"{routine.Owner}: a routine failed: {e}");
                more = false;
            }

            if (!more)
            {
                routine.IsRunning = false;
                if (routine.Parent is { IsRunning: true } parent)
                {
                    parent.Child = null;
                    routine = parent;
                    continue;
                }
                return;
            }

            var next = _world.Time.FrameCount + 1;
            switch (routine.Body.Current)
            {
                case null:
                    Park(routine, WaitKind.NextFrame, next);
                    return;
                case Wait.EndOfFrameWait:
                    routine.Waiting = WaitKind.EndOfFrame;
                    _endOfFrame.Add(routine);
                    return;
                case Wait.SecondsWait { realTime: false } wait:
                    routine.ResumeAt = _world.Time.Time + wait.Seconds;
                    Park(routine, WaitKind.GameSeconds, next);
                    return;
                case Wait.SecondsWait wait:
                    routine.ResumeAt = _world.Time.UnscaledTime + wait.Seconds;
                    Park(routine, WaitKind.RealSeconds, next);
                    return;
                case Wait.ConditionWait wait:
                    routine.Condition = wait.Condition;
                    routine.ConditionValue = wait.expected;
                    Park(routine, WaitKind.Condition, next);
                    return;
                case IEnumerator nested:
                {
                    var child = new Routine(routine.Owner, nested) { Parent = routine };
                    routine.Child = child;
                    routine.Waiting = WaitKind.Routine;
                    routine = child;
                    continue;
                }
                case Routine other when other.IsRunning:
                    // Wait for a routine started elsewhere: poll it once per frame.
                    routine.Condition = () => !other.IsRunning;
                    routine.ConditionValue = true;
                    Park(routine, WaitKind.Condition, next);
                    return;
                default:
                    Park(routine, WaitKind.NextFrame, next);
                    return;
            }
        }
    }

    private void Park(Routine routine, WaitKind kind, long resumeFrame)
    {
        routine.Waiting = kind;
        routine.ResumeFrame = resumeFrame;
        _frame.Add(routine);
    }

    private sealed record DelayedCall(Component Owner, MethodInfo Method, double At);
}
