using System.Numerics;
using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.Tweening;

/// <summary>
/// The running tweens of a world, stepped once per frame after the routines. Each call makes a
/// <see cref="Tween"/> that starts from the object's value at the moment it is made:
/// <code>world.Tweens.ScaleTo(marker, new Vector3(1.4f, 1.4f, 1), 0.5f).Loop(LoopType.PingPong).Ease(Ease.Linear);</code>
/// Positions, rotations and scales are local (relative to the parent), so interface objects move the
/// same way. Tweens keep running on inactive objects and end when their object is destroyed.
/// Several tweens of the same kind on one object all apply; the one made last wins each frame.
/// </summary>
public sealed class TweenSystem
{
    private readonly List<Tween> _tweens = [];

    internal TweenSystem(World world) => World = world;

    internal World World { get; }

    /// <summary>
    /// For players who are bothered by motion: eases that overshoot, spring or bounce run as calm ones and punches
    /// leave their object still. Every tween lasts exactly as long as without it.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>Number of tweens still running.</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween.IsRunning) count++;
            }
            return count;
        }
    }

    /// <summary>Moves the object's local position by <paramref name="offset"/> over <paramref name="duration"/> seconds.</summary>
    public Tween MoveBy(GameObject target, Vector3 offset, float duration)
    {
        var from = target.Transform.LocalPosition;
        return Add(target, TweenKind.Move, from, from + offset, duration);
    }

    /// <summary>Scales the object from its local scale to <paramref name="scale"/>.</summary>
    public Tween ScaleTo(GameObject target, Vector3 scale, float duration) =>
        Add(target, TweenKind.Scale, target.Transform.LocalScale, scale, duration);

    /// <summary>Turns the object about z by <paramref name="turns"/> whole turns (1 = 360 degrees, counter-clockwise).</summary>
    public Tween RotateBy(GameObject target, float turns, float duration)
    {
        var from = target.Transform.LocalRotation;
        return Add(target, TweenKind.Rotate, new Vector3(0, 0, from), new Vector3(0, 0, from + turns * 360f), duration);
    }

    /// <summary>Kicks the object's scale by <paramref name="amount"/>; it springs back to its start within <paramref name="duration"/>.</summary>
    public Tween PunchScale(GameObject target, Vector3 amount, float duration) =>
        Add(target, TweenKind.PunchScale, target.Transform.LocalScale, amount, duration);

    /// <summary>Stops every tween on the object, leaving it where it is; returns how many were running.</summary>
    public int StopAll(GameObject target)
    {
        var stopped = 0;
        foreach (var tween in _tweens)
        {
            if (tween.Target != target || !tween.IsRunning) continue;
            tween.Stop();
            stopped++;
        }
        return stopped;
    }

    /// <summary>True while a tween runs on the object.</summary>
    public bool IsTweening(GameObject target)
    {
        foreach (var tween in _tweens)
        {
            if (tween.Target == target && tween.IsRunning) return true;
        }
        return false;
    }

    private Tween Add(GameObject target, TweenKind kind, Vector3 from, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsTemplate) throw new ArgumentException($"{target} is a template: tween its copies.", nameof(target));
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero or more seconds.");
        var tween = new Tween(this, target, kind, from, to, duration, World.Time.Time, World.Time.UnscaledTime);
        if (target.IsDestroyed) tween.IsRunning = false;
        else _tweens.Add(tween);
        return tween;
    }

    internal void Step()
    {
        // Tweens made by completion handlers are appended behind this count and get their first step next frame.
        var count = _tweens.Count;
        var anyEnded = false;
        for (var i = 0; i < count; i++)
        {
            if (!_tweens[i].Advance()) anyEnded = true;
        }
        if (anyEnded || count != _tweens.Count) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (!tween.IsRunning) continue;
            _tweens[write++] = tween;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
