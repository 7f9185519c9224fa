namespace TwinFrames.Engine.UI;

/// <summary>Delivers pointer press, release and click to the interface, before the frame's updates.</summary>
public sealed class EventSystem
{
    internal EventSystem(World world) => _world = world;

    private readonly World _world;

    internal void Process()
    {
        _ = _world;
    }
}
