namespace TwinFrames.Engine.Animation;

/// <summary>
/// An animation asset: a set of named states, one of them the default. It is shared by every
/// <see cref="Animator"/> (and every template copy) that plays it; what differs per object is kept by the animator.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];

    public AnimatorController(string name = "Animator") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator enters when it is enabled; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, float length)
    {
        if (!(length >= 0) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A state lasts zero or more seconds.");
        if (FindState(name) is not null) throw new ArgumentException($"{Name} already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, length);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
        {
            if (state.Name == name) return state;
        }
        return null;
    }
}
