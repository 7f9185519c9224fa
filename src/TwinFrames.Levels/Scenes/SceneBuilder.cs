namespace TwinFrames.Levels.Scenes;

/// <summary>
/// Builds a <see cref="VectorScene"/> layer by layer. Layers are top-level groups painted in the order they
/// are created (create "background", "middle", "foreground" in that order); ids are checked for uniqueness.
/// </summary>
public sealed class SceneBuilder(SceneColor background)
{
    private readonly List<GroupBuilder> _layers = [];
    private readonly HashSet<string> _ids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _counters = new(StringComparer.Ordinal);

    public SceneColor Background { get; set; } = background;

    /// <summary>A new top-level group with this id, painted over the layers created before it.</summary>
    public GroupBuilder Layer(string id)
    {
        var layer = new GroupBuilder(this, id);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>A fresh id "prefix-1", "prefix-2", ... for objects of one sort.</summary>
    public string NewId(string prefix)
    {
        string id;
        do
        {
            _counters[prefix] = _counters.GetValueOrDefault(prefix) + 1;
            id = $"{prefix}-{_counters[prefix]}";
        }
        while (_ids.Contains(id));
        return id;
    }

    /// <summary>Records an id that edits will introduce (an added object), so that the scene never uses it.</summary>
    public void Reserve(string id)
    {
        if (!_ids.Add(id))
            throw new InvalidOperationException($"id \"{id}\" is used twice");
    }

    internal void Claim(string? id)
    {
        if (id is not null)
            Reserve(id);
    }

    public VectorScene Build() => new(Background, _layers.Select(l => (SceneNode)l.Build()).ToArray());
}
