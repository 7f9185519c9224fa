namespace TwinFrames.Engine.Audio;

/// <summary>The world's mixer and audio sources, played through the backend (or only recorded, headless).</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    /// <summary>Once per frame, after the late updates.</summary>
    internal void Update()
    {
        _ = _world;
    }
}
