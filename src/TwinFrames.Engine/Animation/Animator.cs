using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object, on game time. Each time the component is
/// enabled it enters the controller's default state. Entering a state tells the state's behaviours
/// (<see cref="StateBehaviour.OnStateEnter"/>) and applies its animation at time 0; every frame the
/// state's animation gets the time through the state, and a state that has run its length gives way to
/// the next one. Times are measured from the entry, so a slow frame never stretches a state.
/// </summary>
public sealed class Animator : Component
{
    // Zero-length states that lead into each other would otherwise spin for ever within one frame.
    private const int MaxEntriesPerFrame = 64;

    [NotCopied]
    private readonly Dictionary<StateBehaviour, StateBehaviour> _behaviours = new(ReferenceEqualityComparer.Instance);

    [NotCopied]
    private AnimatorState? _current;

    [NotCopied]
    private double _enteredAt;

    [NotCopied]
    private bool _entryPending;

    private AnimatorController? _controller;

    /// <summary>The animation asset; set after the component was added, it starts at once.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            if (_entryPending && IsActiveAndEnabled) EnterDefault();
        }
    }

    public AnimatorState? CurrentState => _current;

    /// <summary>Time through the current state, 0 to 1 (the part of the current play for a looping state).</summary>
    public float NormalizedTime => _current is null ? 0f : Normalized(_current, World.Time.Time - _enteredAt);

    /// <summary>Enters the named state of the controller now; false if there is no such state or the animator is not enabled.</summary>
    public bool Play(string stateName)
    {
        var state = _controller?.FindState(stateName);
        if (state is null || !IsActiveAndEnabled) return false;
        _entryPending = false;
        Enter(state, World.Time.Time);
        Animate();
        return true;
    }

    protected internal override void OnEnable()
    {
        _entryPending = true;
        EnterDefault();
    }

    protected internal override void OnDisable()
    {
        _current = null;
        _entryPending = false;
    }

    private void EnterDefault()
    {
        if (_controller?.DefaultState is not { } state) return;
        _entryPending = false;
        Enter(state, World.Time.Time);
        Animate();
    }

    protected internal override void Update()
    {
        if (_current is null) return;
        var now = World.Time.Time;
        for (var entries = 0; entries < MaxEntriesPerFrame; entries++)
        {
            if (_current.Next is not { } next || now - _enteredAt < _current.Length) break;
            Enter(next, _enteredAt + _current.Length);
            if (_current is null || IsDestroyed) return;
        }
        Animate();
    }

    private void Enter(AnimatorState state, double at)
    {
        _current = state;
        _enteredAt = at;
        foreach (var template in state.Behaviours)
        {
            if (!_behaviours.TryGetValue(template, out var own))
            {
                own = template.Clone();
                _behaviours.Add(template, own);
            }
            own.OnStateEnter(GameObject, state.Length);
            // A behaviour may switch state itself; the newer entry stands.
            if (_current != state) return;
        }
    }

    private void Animate()
    {
        if (_current?.Animate is not { } animate) return;
        animate(GameObject, Normalized(_current, World.Time.Time - _enteredAt));
    }

    private static float Normalized(AnimatorState state, double elapsed)
    {
        if (state.Length <= 0) return 1f;
        var t = elapsed / state.Length;
        if (state.Loop && state.Next is null) t -= Math.Floor(t);
        return (float)Math.Clamp(t, 0, 1);
    }
}
