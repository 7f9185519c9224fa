namespace TwinFrames.Engine.Physics2D;

/// <summary>The 2D colliders of a world and the queries against them.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal World World => _world;
}
