using System.Runtime.InteropServices;
using SkiaSharp;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Art;

/// <summary>
/// A transparent drawing surface laid over the RGBA buffer a sprite's texture is made from. Painters work
/// in virtual pixels; the surface holds <see cref="Scale"/> texture pixels for each.
/// </summary>
internal sealed class ArtCanvas : IDisposable
{
    /// <summary>Texture pixels per virtual pixel: the interface is painted twice as large as it is shown.</summary>
    public const float Scale = 2f;

    private readonly byte[] _pixels;
    private GCHandle _pin;
    private SKSurface? _surface;

    public ArtCanvas(float width, float height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        PixelWidth = Math.Max(1, (int)MathF.Round(width * Scale));
        PixelHeight = Math.Max(1, (int)MathF.Round(height * Scale));
        _pixels = new byte[PixelWidth * PixelHeight * 4];
        _pin = GCHandle.Alloc(_pixels, GCHandleType.Pinned);
        var info = new SKImageInfo(PixelWidth, PixelHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        _surface = SKSurface.Create(info, _pin.AddrOfPinnedObject(), info.RowBytes);
        if (_surface is null)
        {
            _pin.Free();
            throw new InvalidOperationException($"Could not create a {PixelWidth}x{PixelHeight} drawing surface.");
        }
        Canvas = _surface.Canvas;
        Canvas.Scale(PixelWidth / width, PixelHeight / height);
    }

    public SKCanvas Canvas { get; }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    /// <summary>The pixels being painted, straight alpha, for painters that write some of them directly.</summary>
    public byte[] Pixels => _pixels;

    /// <summary>Ends the painting and wraps the pixels in a sprite.</summary>
    /// <param name="bleed">
    /// Gives fully transparent pixels next to painted ones the painted colour, so that filtering and mipmaps
    /// do not pull black into light edges; worth it for small sprites only.
    /// </param>
    public Sprite ToSprite(string name, float pixelsPerUnit, bool bleed = true)
    {
        Finish();
        if (bleed) BleedEdges(_pixels, PixelWidth, PixelHeight);
        // The smaller levels are made here, with the painting, so the frame that first draws the sprite only uploads it.
        return new Sprite(name, Texture.FromPixelsWithMipmaps(name, PixelWidth, PixelHeight, _pixels), pixelsPerUnit);
    }

    public void Dispose() => Finish();

    private void Finish()
    {
        if (_surface is null) return;
        _surface.Flush();
        _surface.Dispose();
        _surface = null;
        _pin.Free();
    }

    internal static void BleedEdges(byte[] pixels, int width, int height)
    {
        var stride = width * 4;
        for (var y = 0; y < height; y++)
        {
            var row = y * stride;
            for (var x = 0; x < width; x++)
            {
                var i = row + x * 4;
                if (pixels[i + 3] != 0) continue;
                var from =
                    x > 0 && pixels[i - 1] != 0 ? i - 4 :
                    x < width - 1 && pixels[i + 7] != 0 ? i + 4 :
                    y > 0 && pixels[i - stride + 3] != 0 ? i - stride :
                    y < height - 1 && pixels[i + stride + 3] != 0 ? i + stride : -1;
                if (from < 0) continue;
                pixels[i] = pixels[from];
                pixels[i + 1] = pixels[from + 1];
                pixels[i + 2] = pixels[from + 2];
            }
        }
    }
}
