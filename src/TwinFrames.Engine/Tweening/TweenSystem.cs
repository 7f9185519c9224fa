namespace TwinFrames.Engine.Tweening;

/// <summary>The running tweens of a world, stepped once per frame after the routines.</summary>
public sealed class TweenSystem
{
    private readonly World _world;

    internal TweenSystem(World world) => _world = world;

    internal void Step()
    {
        _ = _world;
    }
}
