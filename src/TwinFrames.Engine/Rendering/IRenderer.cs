namespace TwinFrames.Engine.Rendering;

/// <summary>The backend that puts a frame on screen (or nowhere, headless).</summary>
public interface IRenderer
{
    void Render(DrawList frame);

    /// <summary>
    /// Puts <paramref name="texture"/> on the graphics card ahead of the frame that first draws it, a little
    /// at a time over the coming frames; a backend with no card to put it on ignores it.
    /// </summary>
    void UploadAhead(Texture texture)
    {
    }
}
