using System.Collections;
using System.Numerics;
using TwinFrames.Engine.Routines;

namespace TwinFrames.Engine.Objects;

/// <summary>
/// A behaviour attached to a scene object. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: at once, while the component is added or its object copied, whether or not the object is active.</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an object that is active in the hierarchy (right after Awake if it already is).</item>
/// <item><see cref="Start"/>: once, before the component's first <see cref="Update"/>. A component created during a frame starts in the next frame.</item>
/// <item><see cref="Update"/> every frame, then <see cref="LateUpdate"/> after routines and tweens have run.</item>
/// <item><see cref="OnDisable"/>: when it is disabled, its object deactivated, or before it is destroyed.</item>
/// <item><see cref="OnDestroy"/>: once, when its object or the component itself is destroyed (at the end of the frame).</item>
/// </list>
/// A disabled component, or one on an inactive object, gets no frame calls, and its routines and delayed calls stop.
/// Only the overridden frame methods cost anything: the engine never calls an Update that a type does not declare.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    // Null only until the component is attached (object initialisers may set Enabled first).
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Name => GameObject.Name;

    /// <summary>True once the object or the component is destroyed (or asked to be, when the frame ends).</summary>
    public bool IsDestroyed => Destroyed || GameObject.IsDestroyed;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject is null) return;
            if (!GameObject.ActiveInHierarchy || GameObject.IsTemplate || IsDestroyed) return;
            if (value) World.Lifecycle.Enable(this);
            else World.Lifecycle.Disable(this);
        }
    }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool Destroyed { get; set; }

    internal LifecycleFlags Callbacks { get; set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Starts a routine on this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => World.Routines.Stop(routine);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => World.Routines.Invoke(this, methodName, seconds);

    public void CancelInvoke() => World.Routines.CancelInvokes(this);

    public bool IsInvoking(string methodName) => World.Routines.IsInvoking(this, methodName);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called on the copy after <see cref="GameObject.Instantiate"/> has copied this component's fields
    /// (references into the copied hierarchy already point at the copies). Override to deep-copy
    /// state that must not be shared between the template and its copies.
    /// </summary>
    protected internal virtual void OnCopied(Component source, CopyMap map)
    {
    }

    public override string ToString() => $"{GetType().Name} on '{(GameObject is null ? "?" : GameObject.Name)}'";

    protected static Vector3 V3(float x, float y, float z = 0) => new(x, y, z);
}
