using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Raylib.Drawing;

/// <summary>
/// Where the 1280x720 virtual screen sits in a window of any size: scaled to fit, centred, black bars
/// around it. Window pixels have their origin top-left with y down; virtual pixels bottom-left with y up.
/// </summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public const float VirtualWidth = DrawList.VirtualWidth;
    public const float VirtualHeight = DrawList.VirtualHeight;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        var scale = MathF.Min(windowWidth / VirtualWidth, windowHeight / VirtualHeight);
        return new Letterbox(scale, (windowWidth - VirtualWidth * scale) / 2, (windowHeight - VirtualHeight * scale) / 2, windowWidth, windowHeight);
    }

    /// <summary>The virtual screen in window pixels.</summary>
    public RectF ScreenRect => new(OffsetX, OffsetY, VirtualWidth * Scale, VirtualHeight * Scale);

    public Vector2 WindowToVirtual(Vector2 window) =>
        new((window.X - OffsetX) / Scale, VirtualHeight - (window.Y - OffsetY) / Scale);

    public static bool OnScreen(Vector2 virtualPoint) =>
        virtualPoint.X >= 0 && virtualPoint.X < VirtualWidth && virtualPoint.Y > 0 && virtualPoint.Y <= VirtualHeight;

    /// <summary>A rectangle of virtual pixels (bottom-left origin) as window pixels (top-left origin).</summary>
    public RectF VirtualToWindow(RectF rect) =>
        new(OffsetX + rect.X * Scale, OffsetY + (VirtualHeight - rect.YMax) * Scale, rect.Width * Scale, rect.Height * Scale);

    /// <summary>Maps interface coordinates (virtual pixels) to window pixels.</summary>
    public Matrix3x2 InterfaceToWindow => new(Scale, 0, 0, -Scale, OffsetX, OffsetY + VirtualHeight * Scale);

    /// <summary>Maps a camera's world units to window pixels: its view of 2 x orthographic size units fills its rectangle's height.</summary>
    public Matrix3x2 CameraToWindow(RectF pixelRect, Vector2 position, float orthographicSize)
    {
        var rect = VirtualToWindow(pixelRect);
        var pixelsPerUnit = rect.Height / (2 * MathF.Max(orthographicSize, 1e-6f));
        var centre = rect.Center;
        return new Matrix3x2(pixelsPerUnit, 0, 0, -pixelsPerUnit, centre.X - position.X * pixelsPerUnit, centre.Y + position.Y * pixelsPerUnit);
    }

    /// <summary>Maps gl_FragCoord (framebuffer pixels, origin bottom-left) to window pixels.</summary>
    public Matrix3x2 FragmentToWindow => new(1, 0, 0, -1, 0, WindowHeight);
}
