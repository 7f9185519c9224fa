using TwinFrames.Engine.Scenes;

namespace TwinFrames.Engine.Objects;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform and components.
/// Objects made with <see cref="CreateTemplate"/> (and their children) are templates: they live in no
/// scene and receive no lifecycle calls; <see cref="Instantiate"/> makes live copies of them.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    /// <summary>A new live object in the scene being built, or the active scene, of the current world.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, rect: false)
    {
    }

    private GameObject(string name, Transform? parent, bool rect, World? world = null, bool template = false)
    {
        Name = name;
        Transform = rect ? new UI.RectTransform(this) : new Transform(this);
        if (template || parent?.GameObject.IsTemplate == true)
        {
            IsTemplate = true;
            World = parent?.GameObject.World ?? world ?? World.Current
                ?? throw new InvalidOperationException("No world is running: templates belong to a world too.");
            parent?.AttachChild(Transform);
            _activeInHierarchy = false;
            return;
        }

        World = parent?.GameObject.World ?? world ?? World.Current
            ?? throw new InvalidOperationException("No world is running: create live objects from a frame or a scene builder.");
        if (parent is not null)
        {
            Scene = parent.GameObject.Scene;
            parent.AttachChild(Transform);
        }
        else
        {
            Scene = World.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        _activeInHierarchy = parent?.GameObject.ActiveInHierarchy ?? true;
    }

    /// <summary>A new live UI object, with a <see cref="UI.RectTransform"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, rect: true);

    /// <summary>A new template root: it lives in no scene until copied with <see cref="Instantiate"/>.</summary>
    public static GameObject CreateTemplate(string name, bool ui = false, World? world = null) => new(name, null, ui, world, template: true);

    /// <summary>A new child of a template (or a live child of a live object).</summary>
    public static GameObject CreateChild(string name, Transform parent, bool ui = false) => new(name, parent, ui);

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public UI.RectTransform? RectTransform => Transform as UI.RectTransform;

    public World World { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate { get; }

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (component.GameObject is not null) throw new InvalidOperationException($"{component} is already attached.");
        component.GameObject = this;
        _components.Add(component);
        if (!IsTemplate) World.Lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.Destroyed) return match;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.Destroyed) results.Add(match);
        }
    }

    /// <summary>The first component of the type on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components of the type on this object and all below it, depth-first, in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(results, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (IsTemplate || IsDestroyed) return;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged()
    {
        if (!IsTemplate && !IsDestroyed) RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent?.GameObject;
        var now = _activeSelf && (parent is null || parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        foreach (var component in _components.ToArray())
        {
            if (!component.Enabled || component.Destroyed) continue;
            if (now) World.Lifecycle.Enable(component);
            else World.Lifecycle.Disable(component);
        }
        foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActiveInHierarchy();
    }

    internal void MoveToScene(Scene? scene)
    {
        if (IsTemplate || Scene == scene) return;
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Copies <paramref name="template"/> and everything below it under <paramref name="parent"/>, keeping
    /// the template's local position, rotation and scale. Fields that point into the copied hierarchy
    /// point at the copies. The copies are created (Awake) and, if active, enabled at once.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var world = parent?.GameObject.World ?? World.Current ?? template.World
            ?? throw new InvalidOperationException("No world is running.");
        return world.Lifecycle.Instantiate(template, parent);
    }

    /// <summary>Destroys the object (with its children) at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject gameObject, float delay = 0f)
    {
        if (gameObject.IsTemplate)
        {
            gameObject.IsDestroyed = true;
            gameObject.Transform.DetachFromParent();
            return;
        }
        gameObject.World.Lifecycle.ScheduleDestroy(gameObject, delay);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component component) => component.World.Lifecycle.ScheduleDestroy(component);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        if (root.IsTemplate) return;
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(root.World.Scenes.PersistentScene);
        root.Scene!.AddRoot(root);
    }

    internal static GameObject CopyShell(GameObject source, Transform? parent, World world)
    {
        var copy = new GameObject(source.Name, parent, source.Transform is UI.RectTransform, world)
        {
            Tag = source.Tag,
            _layer = source._layer,
            _activeSelf = source._activeSelf,
        };
        copy._activeInHierarchy = false;
        return copy;
    }

    internal void AttachCopiedComponent(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
    }

    internal void InitActiveInHierarchy()
    {
        var parent = Transform.Parent?.GameObject;
        _activeInHierarchy = _activeSelf && (parent is null ? !IsTemplate : parent._activeInHierarchy);
    }

    public override string ToString() => $"GameObject '{Name}'";
}
