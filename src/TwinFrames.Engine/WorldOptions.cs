using TwinFrames.Engine.Audio;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine;

/// <summary>What a host plugs into a world: the platform, and the backends (none headless).</summary>
public sealed record WorldOptions(Application Application)
{
    public IRenderer? Renderer { get; init; }

    public IAudioBackend? Audio { get; init; }

    /// <summary>The key-value store; by default prefs.json in the data directory.</summary>
    public IKeyValueStore? Prefs { get; init; }
}
