/*
 * Keeps listeners in an array that is replaced, not edited, whenever one is added or removed, so
 * an Invoke in progress keeps walking the array it started with. Each listener is either a plain
 * delegate or a target with a delegate that receives it. When a component is copied,
 * ComponentCopier reaches CopyFor, which builds a separate event whose targets are remapped
 * through the CopyMap.
 */
using TwinFrames.Engine.Platform;

namespace TwinFrames.Engine.Objects;

/// <summary>
/// An event with one argument (a tap's position, a switch's new value). Listeners with a target follow template
/// copies as in <see cref="GameEvent"/>; a listener that throws is logged and the others still run.
/// </summary>
public sealed class GameEvent<T> : ICopyable
{
    private Listener[] _listeners = [];

    /// <summary>
    /// Includes listeners whose target is destroyed, because Invoke skips those without removing
    /// them.
    /// </summary>
    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _listeners = [.. _listeners, new PlainListener(action)];
    }

    public void AddListener<TTarget>(TTarget target, Action<TTarget, T> action) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(action);
        _listeners = [.. _listeners, new TargetListener<TTarget>(target, action)];
    }

    public void RemoveListener(Action<T> action) => Remove(null, action);

    public void RemoveListener<TTarget>(TTarget target, Action<TTarget, T> action) where TTarget : class => Remove(target, action);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T argument)
    {
        // A listener added during this call is first heard at the next Invoke, and one removed
        // during it still runs now.
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            // Checked just before each call, so a target destroyed by an earlier listener in the
            // same pass is skipped.
            if (listener.IsDead) continue;
            try
            {
                listener.Invoke(argument);
            }
            catch (Exception e)
            {
                Log.Error($"An event listener{listener.Describe()} failed: {e}");
            }
        }
    }

    object ICopyable.CopyFor(CopyMap map)
    {
        var copy = new GameEvent<T> { _listeners = new Listener[_listeners.Length] };
        for (var i = 0; i < _listeners.Length; i++) copy._listeners[i] = _listeners[i].Remap(map);
        return copy;
    }

    private void Remove(object? target, Delegate action)
    {
        // Removes one registration, the latest match: with A, B, A, removing A finds index 2 and
        // leaves A, B. No match changes nothing.
        var index = Array.FindLastIndex(_listeners, l => l.Matches(target, action));
        if (index < 0) return;
        _listeners = [.. _listeners[..index], .. _listeners[(index + 1)..]];
    }

    private abstract class Listener
    {
        public abstract bool IsDead { get; }

        public abstract void Invoke(T argument);

        public abstract Listener Remap(CopyMap map);

        public abstract bool Matches(object? target, Delegate action);

        public abstract string Describe();
    }

    private sealed class PlainListener(Action<T> action) : Listener
    {
        public override bool IsDead => false;

        public override void Invoke(T argument) => action(argument);

        public override Listener Remap(CopyMap map) => this;

        /// <summary>
        /// Delegates are equal when method and bound object are equal, so a caller has to pass an
        /// equal delegate to remove a listener.
        /// </summary>
        public override bool Matches(object? target, Delegate other) => target is null && action.Equals(other);

        public override string Describe() => "";
    }

    private sealed class TargetListener<TTarget>(TTarget target, Action<TTarget, T> action) : Listener where TTarget : class
    {
        public override bool IsDead => GameEventTargets.IsDead(target);

        public override void Invoke(T argument) => action(target, argument);

        public override Listener Remap(CopyMap map)
        {
            var copy = map.Remap(target);
            // The action can be reused because it gets its target as an argument. A target outside
            // the copied hierarchy remaps to itself, and the immutable listener is then shared by
            // both events.
            return ReferenceEquals(copy, target) ? this : new TargetListener<TTarget>(copy, action);
        }

        public override bool Matches(object? other, Delegate otherAction) => ReferenceEquals(other, target) && action.Equals(otherAction);

        public override string Describe() => $" on {target}";
    }
}
