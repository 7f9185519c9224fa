using System.Numerics;
using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.Tweening;

/// <summary>
/// One running animation of an object's transform, made by the world's <see cref="TweenSystem"/>.
/// Its value is a pure function of the time since it was made (game time, or real time after
/// <see cref="IgnoreTimeScale"/>), so it looks the same at any frame rate and stands still while the
/// time scale is 0. Settings are chained: <c>.Loop(LoopType.PingPong).Ease(Ease.Linear)</c>.
/// </summary>
public sealed class Tween
{
    /// <summary>A loop count that never ends.</summary>
    public const int Endless = -1;

    private readonly TweenSystem _system;
    private readonly TweenKind _kind;
    private readonly Vector3 _from;
    private readonly Vector3 _to;
    private readonly double _startGame;
    private readonly double _startReal;
    private Action? _onComplete;

    internal Tween(TweenSystem system, GameObject target, TweenKind kind, Vector3 from, Vector3 to, float duration, double startGame, double startReal)
    {
        _system = system;
        Target = target;
        _kind = kind;
        _from = from;
        _to = to;
        Duration = duration;
        _startGame = startGame;
        _startReal = startReal;
    }

    public GameObject Target { get; }

    /// <summary>Seconds of one play (one leg of a ping-pong).</summary>
    public float Duration { get; }

    public LoopType LoopType { get; private set; }

    /// <summary>How many plays the tween makes (a ping-pong leg is one), or <see cref="Endless"/>.</summary>
    public int Plays { get; private set; } = 1;

    public Ease Easing { get; private set; }

    /// <summary>True when the tween runs on real time, whatever the time scale.</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>False once the tween has ended, been stopped, or its object destroyed.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>The easing curve of each play; linear unless set.</summary>
    public Tween Ease(Ease ease)
    {
        Easing = ease;
        return this;
    }

    /// <summary>Repeats the tween <paramref name="plays"/> times (a ping-pong leg counts as one), or without end.</summary>
    public Tween Loop(LoopType type, int plays = Endless)
    {
        if (plays is 0 or < Endless) throw new ArgumentOutOfRangeException(nameof(plays), plays, "A tween plays at least once, or endlessly.");
        LoopType = type;
        Plays = type == LoopType.None ? 1 : plays;
        return this;
    }

    /// <summary>Runs the tween on real time, so it keeps moving while the game is paused.</summary>
    public Tween IgnoreTimeScale(bool ignore = true)
    {
        UsesRealTime = ignore;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once the last play has ended (not when stopped).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Ends the tween where it is; the object keeps its current value.</summary>
    public void Stop() => IsRunning = false;

    /// <summary>Seconds since the tween was made, on its own clock.</summary>
    public double Elapsed => UsesRealTime
        ? _system.World.Time.UnscaledTime - _startReal
        : _system.World.Time.Time - _startGame;

    /// <summary>Applies the value for the current time; false once the tween is over.</summary>
    internal bool Advance()
    {
        if (!IsRunning) return false;
        if (Target.IsDestroyed)
        {
            IsRunning = false;
            return false;
        }

        var elapsed = Math.Max(0, Elapsed);
        var finished = false;
        int play;
        double phase;
        if (Duration <= 0 || (Plays != Endless && elapsed >= (double)Duration * Plays))
        {
            finished = true;
            play = Plays == Endless ? 0 : Plays - 1;
            phase = 1;
        }
        else
        {
            var plays = Math.Floor(elapsed / Duration);
            play = plays > int.MaxValue ? int.MaxValue : (int)plays;
            phase = (elapsed - plays * Duration) / Duration;
        }

        var reverse = LoopType == LoopType.PingPong && (play & 1) == 1;
        var progress = (float)(reverse ? 1 - phase : phase);
        Apply(Tweening.Easing.Evaluate(_system.ReducedMotion ? Tweening.Easing.Calm(Easing) : Easing, progress));

        if (!finished) return true;
        IsRunning = false;
        _onComplete?.Invoke();
        return false;
    }

    private void Apply(float s)
    {
        var transform = Target.Transform;
        switch (_kind)
        {
            case TweenKind.Move:
                transform.LocalPosition = Mix(s);
                break;
            case TweenKind.Scale:
                transform.LocalScale = Mix(s);
                break;
            case TweenKind.Rotate:
                transform.LocalRotation = _from.Z * (1f - s) + _to.Z * s;
                break;
            case TweenKind.PunchScale:
                // _to holds the kick; the spring is 0 at both ends, so the scale comes back to exactly where it started.
                transform.LocalScale = _system.ReducedMotion ? _from : _from + _to * Tweening.Easing.Punch(s);
                break;
        }
    }

    // Written as a blend rather than from + (to - from) * s so that the ends are exact: s = 1 gives the target bit for bit.
    private Vector3 Mix(float s) => _from * (1f - s) + _to * s;

    public override string ToString() => $"{_kind} tween on '{Target.Name}' ({Duration}s, {LoopType})";
}
