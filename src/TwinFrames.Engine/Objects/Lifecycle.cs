/*
 * Takes each component from Awake through enabling, Start and the frame calls to OnDestroy, using
 * state flags on the component to keep callbacks from repeating. Components enter through Added,
 * or in bulk through Instantiate, which copies a whole tree before waking any of it. Enabling
 * queues a component for StartPending, and RunUpdates and RunLateUpdates pass over it until it has
 * started. Destruction is queued and carried out in ProcessDestroys, except for DestroyNow, which
 * acts at once. The frame lists may hold null holes until ProcessDestroys compacts them.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace TwinFrames.Engine.Objects;

/// <summary>Drives the components of one world through their lifecycle (see <see cref="Component"/>).</summary>
public sealed class Lifecycle
{
    /// <summary>
    /// Shared by all worlds, since the flags depend on the type alone and the reflection lookup
    /// need not be repeated for each component.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, LifecycleFlags> FlagsByType = new();

    private readonly World _world;
    private readonly List<Component> _pendingStart = [];
    /// <summary>
    /// Filled at Awake and kept while a component is disabled; the run loops check its state
    /// instead. A null marks a destroyed component.
    /// </summary>
    private readonly List<Component?> _updates = [];
    private readonly List<Component?> _lateUpdates = [];
    private readonly List<(GameObject Target, double At)> _delayedDestroys = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private bool _updatesHaveHoles;

    internal Lifecycle(World world) => _world = world;

    /// <summary>Number of components whose Update the frame calls (for diagnostics and tests).</summary>
    public int UpdateCount => _updates.Count(c => c is not null);

    internal void Added(Component component)
    {
        // Must come before Awake, which reads the flags to choose the frame lists.
        component.Callbacks = FlagsByType.GetOrAdd(component.GetType(), FlagsOf);
        Awake(component);
        if (component.Enabled && component.GameObject.ActiveInHierarchy) Enable(component);
    }

    private void Awake(Component component)
    {
        if ((component.Callbacks & LifecycleFlags.Update) != 0) _updates.Add(component);
        if ((component.Callbacks & LifecycleFlags.LateUpdate) != 0) _lateUpdates.Add(component);
        component.Awoken = true;
        component.Awake();
    }

    internal void Enable(Component component)
    {
        if (component.EnabledCalled || component.Destroyed) return;
        component.EnabledCalled = true;
        // Disabling and enabling again before Start queues the component twice; StartPending runs
        // the first entry and skips the second because Started is set.
        if (!component.Started) _pendingStart.Add(component);
        component.OnEnable();
    }

    internal void Disable(Component component)
    {
        if (!component.EnabledCalled) return;
        component.EnabledCalled = false;
        _world.Routines.StopAll(component);
        _world.Routines.CancelInvokes(component);
        component.OnDisable();
    }

    internal GameObject Instantiate(GameObject template, Transform? parent)
    {
        var map = new CopyMap();
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyTree(template, parent, map, pairs);
        var t = template.Transform;
        root.Transform.LocalPosition = t.LocalPosition;
        root.Transform.LocalRotation = t.LocalRotation;
        root.Transform.LocalScale = t.LocalScale;
        if (root.Transform is UI.RectTransform rect && t is UI.RectTransform sourceRect) rect.CopyLayoutFrom(sourceRect);

        foreach (var (source, copy) in pairs)
        {
            ComponentCopier.CopyFields(source, copy, map);
        }
        // Runs after all fields are filled, so a hook that looks at another copy finds its fields
        // already remapped.
        foreach (var (source, copy) in pairs) copy.OnCopied(source, map);
        // A copy made under a template parent is itself a template, so it gets no Awake or
        // OnEnable.
        if (root.IsTemplate) return root;

        // Goes from parent to child, because each object works out its state from its parent's
        // finished one.
        InitActive(root);
        foreach (var (_, copy) in pairs)
        {
            copy.Callbacks = FlagsByType.GetOrAdd(copy.GetType(), FlagsOf);
            Awake(copy);
        }
        // A second pass, so that every copy has had its Awake before this loop enables any. The
        // state is read again because an Awake may have deactivated or destroyed something; Enable
        // ignores a copy that is already enabled.
        foreach (var (_, copy) in pairs)
        {
            if (copy.Enabled && copy.GameObject.ActiveInHierarchy && !copy.Destroyed) Enable(copy);
        }
        return root;
    }

    private static void InitActive(GameObject gameObject)
    {
        gameObject.InitActiveInHierarchy();
        foreach (var child in gameObject.Transform.Children) InitActive(child.GameObject);
    }

    /// <summary>
    /// Adds a parent's components to pairs before those of its children, and that order becomes the
    /// order of Awake and OnEnable. Objects, transforms and components all go into the map, as a
    /// field may refer to any of them.
    /// </summary>
    private GameObject CopyTree(GameObject source, Transform? parent, CopyMap map, List<(Component, Component)> pairs)
    {
        var copy = GameObject.CopyShell(source, parent, _world);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        if (source.Transform is UI.RectTransform sourceRect && copy.Transform is UI.RectTransform copyRect)
            copyRect.CopyLayoutFrom(sourceRect);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var component in source.Components)
        {
            if (component.Destroyed) continue;
            var componentCopy = ComponentCopier.CreateCopy(component);
            copy.AttachCopiedComponent(componentCopy);
            map.Add(component, componentCopy);
            pairs.Add((component, componentCopy));
        }
        foreach (var child in source.Transform.Children.ToArray())
        {
            if (!child.GameObject.IsDestroyed) CopyTree(child.GameObject, copy.Transform, map, pairs);
        }
        return copy;
    }

    /// <summary>
    /// A delayed request leaves PendingDestroy unset, so a later immediate request still takes
    /// effect. At time 10 a delay of 2.5 is stored as 12.5, and the first ProcessDestroys at or
    /// after that time queues the object.
    /// </summary>
    internal void ScheduleDestroy(GameObject gameObject, float delay)
    {
        if (gameObject.IsDestroyed || gameObject.PendingDestroy) return;
        if (delay > 0)
        {
            _delayedDestroys.Add((gameObject, _world.Time.Time + delay));
            return;
        }
        gameObject.PendingDestroy = true;
        _destroyQueue.Add(gameObject);
    }

    internal void ScheduleDestroy(Component component)
    {
        if (component.Destroyed) return;
        // The same component may be queued twice; DestroyComponentNow skips it the second time.
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Starts the components that became ready before this frame began.</summary>
    internal void StartPending()
    {
        // Components queued by a Start call land behind this count and wait for the next call:
        // with 3 queued and one added meanwhile, 3 are removed and 1 remains.
        var count = _pendingStart.Count;
        if (count == 0) return;
        for (var i = 0; i < count; i++)
        {
            var component = _pendingStart[i];
            // An inactive component is dropped from the queue here, and Enable queues it again
            // later.
            if (component.Started || !component.IsActiveAndEnabled) continue;
            component.Started = true;
            component.Start();
        }
        _pendingStart.RemoveRange(0, count);
    }

    internal void RunUpdates()
    {
        // Components added during the loop wait for the next run. Indexes stay valid because
        // Forget writes null instead of removing, so no later component is skipped.
        var count = _updates.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _updates[i];
            if (component is null) continue;
            if (component.Started && component.EnabledCalled && !component.Destroyed) component.Update();
        }
    }

    internal void RunLateUpdates()
    {
        var count = _lateUpdates.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _lateUpdates[i];
            if (component is null) continue;
            if (component.Started && component.EnabledCalled && !component.Destroyed) component.LateUpdate();
        }
    }

    /// <summary>Destroys what was asked to go during this frame, and what has reached its delay.</summary>
    internal void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = _world.Time.Time;
            // Walks backwards so that RemoveAt does not shift entries still to be visited.
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, at) = _delayedDestroys[i];
                if (target.IsDestroyed)
                {
                    _delayedDestroys.RemoveAt(i);
                }
                else if (now >= at)
                {
                    _delayedDestroys.RemoveAt(i);
                    // Goes to the queue that the loop below empties, so the object is destroyed
                    // within this same call.
                    ScheduleDestroy(target, 0);
                }
            }
        }

        // Destroying can ask for more destruction (OnDestroy handlers); keep going until it settles.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                // Works on a snapshot with the queue already cleared, so requests made by
                // OnDisable or OnDestroy are kept for the next round.
                var components = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var component in components) DestroyComponentNow(component);
            }
            if (_destroyQueue.Count > 0)
            {
                var objects = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var gameObject in objects) DestroyNow(gameObject);
            }
        }
        CompactIfNeeded();
    }

    /// <summary>Destroys an object and its children at once (scene unloads).</summary>
    internal void DestroyNow(GameObject gameObject)
    {
        // True, for example, when parent and child were both queued and the parent's teardown has
        // already taken the child.
        if (gameObject.IsDestroyed) return;
        Teardown(gameObject);
        if (gameObject.Transform.Parent is null) gameObject.Scene?.RemoveRoot(gameObject);
        gameObject.Transform.DetachFromParent();
    }

    /// <summary>
    /// Disables parent before child but finishes child before parent. For P with child C the order
    /// is P.OnDisable, C.OnDisable, C.OnDestroy, P.OnDestroy.
    /// </summary>
    private void Teardown(GameObject gameObject)
    {
        foreach (var component in gameObject.Components.ToArray()) Disable(component);
        foreach (var child in gameObject.Transform.Children.ToArray()) Teardown(child.GameObject);
        gameObject.IsDestroyed = true;
        foreach (var component in gameObject.Components.ToArray()) Finish(component);
    }

    private void DestroyComponentNow(Component component)
    {
        // On a destroyed object, Teardown has already finished the component.
        if (component.Destroyed || component.GameObject.IsDestroyed) return;
        Disable(component);
        Finish(component);
        component.GameObject.RemoveComponent(component);
    }

    private void Finish(Component component)
    {
        if (component.Destroyed) return;
        component.Destroyed = true;
        // Repeats what Disable did, because OnDisable may have started new routines since, and
        // Disable does nothing for a component that was not enabled.
        _world.Routines.StopAll(component);
        _world.Routines.CancelInvokes(component);
        ForgetFrameCalls(component);
        // A component destroyed before its Awake gets no OnDestroy.
        if (component.Awoken) component.OnDestroy();
    }

    private void ForgetFrameCalls(Component component)
    {
        if ((component.Callbacks & LifecycleFlags.Update) != 0) Forget(_updates, component);
        if ((component.Callbacks & LifecycleFlags.LateUpdate) != 0) Forget(_lateUpdates, component);
    }

    private void Forget(List<Component?> list, Component component)
    {
        var index = list.IndexOf(component);
        if (index < 0) return;
        list[index] = null;
        _updatesHaveHoles = true;
    }

    /// <summary>
    /// Shifts indexes, so it must not run while RunUpdates or RunLateUpdates is walking its list.
    /// </summary>
    private void CompactIfNeeded()
    {
        if (!_updatesHaveHoles) return;
        _updates.RemoveAll(c => c is null);
        _lateUpdates.RemoveAll(c => c is null);
        _updatesHaveHoles = false;
    }

    private static LifecycleFlags FlagsOf(Type type)
    {
        var flags = LifecycleFlags.None;
        if (Overrides(type, nameof(Component.Update))) flags |= LifecycleFlags.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) flags |= LifecycleFlags.LateUpdate;
        return flags;
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // DeclaringType is the most derived class that defines the method, so an override
        // inherited from an intermediate base class counts too.
        return info is not null && info.DeclaringType != typeof(Component);
    }
}
