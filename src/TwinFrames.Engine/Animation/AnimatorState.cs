using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.Animation;

/// <summary>
/// One state of an <see cref="AnimatorController"/>: it lasts <see cref="Length"/> seconds of game
/// time, then the animator goes on to <see cref="Next"/>, starts the state again (<see cref="Loop"/>),
/// or stays at its end.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(AnimatorController controller, string name, float length)
    {
        Controller = controller;
        Name = name;
        Length = length;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    /// <summary>Seconds of game time.</summary>
    public float Length { get; }

    /// <summary>The state that follows this one when it ends; none to stay (or loop).</summary>
    public AnimatorState? Next { get; set; }

    /// <summary>Starts again from the beginning when it ends, without a new entry (ignored when <see cref="Next"/> is set).</summary>
    public bool Loop { get; set; }

    /// <summary>Called every frame the state is current, with the animated object and the time through the state from 0 to 1.</summary>
    public Action<GameObject, float>? Animate { get; set; }

    /// <summary>Behaviours told when the state is entered, in order.</summary>
    public List<StateBehaviour> Behaviours { get; } = [];

    public AnimatorState Then(AnimatorState next)
    {
        if (next.Controller != Controller) throw new ArgumentException($"State '{next.Name}' belongs to another controller.", nameof(next));
        Next = next;
        return this;
    }

    public AnimatorState Add(StateBehaviour behaviour)
    {
        Behaviours.Add(behaviour);
        return this;
    }

    public override string ToString() => $"AnimatorState '{Name}' ({Length}s)";
}
