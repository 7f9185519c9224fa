namespace TwinFrames.Engine.Rendering;

/// <summary>The backend that puts a frame on screen (or nowhere, headless).</summary>
public interface IRenderer
{
    void Render(DrawList frame);
}
