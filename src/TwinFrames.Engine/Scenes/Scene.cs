using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.Scenes;

/// <summary>A loaded scene: its name, its build index and its root objects, in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The index the scene was registered with; -1 for the scene of objects that survive loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject gameObject)
    {
        if (!_roots.Contains(gameObject)) _roots.Add(gameObject);
    }

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    internal int RootIndexOf(GameObject gameObject) => _roots.IndexOf(gameObject);

    /// <summary>Every live object of the scene, depth-first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
        {
            foreach (var gameObject in Walk(root)) yield return gameObject;
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject gameObject)
    {
        if (gameObject.IsDestroyed) yield break;
        yield return gameObject;
        foreach (var child in gameObject.Transform.Children.ToArray())
        {
            foreach (var below in Walk(child.GameObject)) yield return below;
        }
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}
