using TwinFrames.Engine.Hosting;

namespace TwinFrames.Engine.Raylib;

/// <summary>Screenshots of the window's virtual screen, for scripts.</summary>
internal sealed class WindowScreenshots(RaylibRenderer renderer, World world) : IScreenshots
{
    public void Save(string path) => renderer.Capture(world.Frame, path);
}
