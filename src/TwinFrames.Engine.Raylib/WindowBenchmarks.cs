using System.Diagnostics;
using Raylib_cs;
using TwinFrames.Engine.Raylib.Drawing;
using TwinFrames.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineTexture = TwinFrames.Engine.Rendering.Texture;
using RColor = Raylib_cs.Color;

namespace TwinFrames.Engine.Raylib;

/// <summary>The floor for the window's frame time: a bare raylib loop that draws two pictures and nothing else.</summary>
public static class WindowBenchmarks
{
    /// <summary>
    /// Opens a window and draws <paramref name="first"/> and <paramref name="second"/> whole into
    /// their virtual-screen rectangles every frame, as fast as it can or at <paramref name="targetFps"/>
    /// frames a second; returns the mean cost of a frame after a warm-up, or null when no window can be opened.
    /// </summary>
    public static FrameCost? BareTextures(EngineTexture first, EngineTexture second, RectF firstRect, RectF secondRect, int frames, int warmupFrames = 60, WindowSettings? settings = null, int targetFps = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegative(targetFps);
        using var window = GameWindow.Open((settings ?? WindowSettings.Default) with { TargetFps = targetFps }, out var problem);
        if (window is null)
        {
            Console.Error.WriteLine(problem);
            return null;
        }
        using var textures = new TextureCache();
        var a = Upload(textures, first);
        var b = Upload(textures, second);
        var clock = new Stopwatch();
        using var process = Process.GetCurrentProcess();
        var processorBefore = TimeSpan.Zero;
        for (var frame = 0; frame < warmupFrames + frames; frame++)
        {
            if (frame == warmupFrames)
            {
                process.Refresh();
                processorBefore = process.TotalProcessorTime;
                clock.Start();
            }
            var box = Letterbox.For(GetScreenWidth(), GetScreenHeight());
            BeginDrawing();
            ClearBackground(new RColor(0, 0, 0, 255));
            Draw(a, box.VirtualToWindow(firstRect));
            Draw(b, box.VirtualToWindow(secondRect));
            EndDrawing();
        }
        clock.Stop();
        process.Refresh();
        return new FrameCost(clock.Elapsed.TotalMilliseconds / frames, (process.TotalProcessorTime - processorBefore).TotalMilliseconds / frames);
    }

    private static Texture2D Upload(TextureCache textures, EngineTexture texture) =>
        new() { Id = textures.Get(texture), Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static void Draw(Texture2D texture, RectF rect) =>
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), default, 0, new RColor(255, 255, 255, 255));
}
