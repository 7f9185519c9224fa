namespace TwinFrames.Engine.Objects;

/// <summary>From the objects of a copied template to their copies, for remapping references.</summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object source, object copy) => _map[source] = copy;

    /// <summary>The copy of an object inside the copied hierarchy, or the object itself if it lies outside.</summary>
    public T Remap<T>(T value) where T : class => _map.TryGetValue(value, out var copy) ? (T)copy : value;

    public object? RemapObject(object? value) => value is not null && _map.TryGetValue(value, out var copy) ? copy : value;
}
