using System.Runtime.CompilerServices;

namespace TwinFrames.Engine;

/// <summary>
/// A value per running world, for state the game thinks of as process-wide (its managers' single
/// instances, session flags). Each world has its own, so several worlds — tests side by side — never
/// see each other's. Reads and writes go to <see cref="World.Current"/>.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly ConditionalWeakTable<World, Box> _values = new();
    private readonly Func<T>? _initial;

    public WorldLocal(Func<T>? initial = null) => _initial = initial;

    public T Value
    {
        get => Get(World.Current ?? throw new InvalidOperationException("No world is running."));
        set => Set(World.Current ?? throw new InvalidOperationException("No world is running."), value);
    }

    public T Get(World world) => _values.GetValue(world, _ => new Box { Value = _initial is null ? default! : _initial() }).Value;

    public void Set(World world, T value) => _values.GetOrCreateValue(world).Value = value;

    private sealed class Box
    {
        public T Value = default!;
    }
}
