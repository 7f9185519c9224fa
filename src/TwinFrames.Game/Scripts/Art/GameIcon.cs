using System.Runtime.InteropServices;
using SkiaSharp;

namespace TwinFrames.Game.Art;

/// <summary>The game's icon, painted at any size: the word mark's two picture frames on a transparent square.</summary>
public static class GameIcon
{
    /// <summary>The sizes a Linux desktop looks for in its icon theme.</summary>
    public static IReadOnlyList<int> DesktopSizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes given to the window, which picks the one that suits its title bar and task bar.</summary>
    public static IReadOnlyList<int> WindowSizes { get; } = [32, 48, 64, 128];

    /// <summary>Rows from the top, 4 bytes a pixel (red, green, blue, straight alpha).</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var art = new ArtCanvas(size / ArtCanvas.Scale, size / ArtCanvas.Scale);
        LogoPainter.IconFrames(art.Canvas, size / ArtCanvas.Scale);
        art.Dispose();
        return art.Pixels;
    }

    public static byte[] Png(int size)
    {
        var pixels = Rgba(size);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap();
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            bitmap.InstallPixels(info, pin.AddrOfPinnedObject(), info.RowBytes);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
        finally
        {
            pin.Free();
        }
    }
}
