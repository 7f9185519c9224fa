using System.Collections;
using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.Routines;

/// <summary>A running frame-stepped routine: an iterator that yields what it waits for (see <see cref="Wait"/>).</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator Body { get; }

    /// <summary>False once the routine has ended or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Waiting { get; set; }

    internal long ResumeFrame { get; set; }

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal bool ConditionValue { get; set; }

    internal Routine? Child { get; set; }

    internal Routine? Parent { get; set; }
}
