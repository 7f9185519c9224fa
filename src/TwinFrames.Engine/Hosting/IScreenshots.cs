namespace TwinFrames.Engine.Hosting;

/// <summary>Saves what the window shows. Headless hosts have none.</summary>
public interface IScreenshots
{
    /// <summary>Writes the current frame as a PNG of the virtual screen.</summary>
    void Save(string path);
}
