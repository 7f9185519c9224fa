namespace TwinFrames.Engine.Platform;

/// <summary>The game's named assets, found by resource path.</summary>
public sealed class Resources
{
    private readonly World _world;

    internal Resources(World world) => _world = world;

    internal World World => _world;
}
