using TwinFrames.IO;
using SkiaSharp;

namespace TwinFrames.Levels.Painting;

/// <summary>Photographs for image-pair levels: size checks and decoding into pictures.</summary>
public static class ImageFiles
{
    /// <summary>Larger images are refused, so that a hostile file cannot exhaust memory.</summary>
    public const int MaxSide = 8192;

    public const int MinSide = 64;

    /// <summary>The pixel size of a PNG or JPEG file without decoding it, or null with the reason.</summary>
    public static (int Width, int Height)? ReadSize(string path, out string? error)
    {
        error = GameFile.NotRegular(path);
        if (error is not null) return null;
        if (!File.Exists(path))
        {
            error = "file not found";
            return null;
        }
        try
        {
            using var codec = SKCodec.Create(path);
            if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
            {
                error = "is not a PNG or JPEG image";
                return null;
            }
            var (w, h) = (codec.Info.Width, codec.Info.Height);
            if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
            {
                error = $"is {w} x {h} pixels; images must be {MinSide} to {MaxSide} pixels on each side";
                return null;
            }
            return (w, h);
        }
        catch (IOException e)
        {
            error = "cannot be read: " + e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = "cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>The largest centred 4:3 rectangle of a width x height image, which is what a picture shows of it.</summary>
    public static SKRect PictureCrop(int width, int height)
    {
        float w = width, h = height;
        if (w * 3 > h * 4)
        {
            float cw = h * 4 / 3;
            return SKRect.Create((w - cw) / 2, 0, cw, h);
        }
        float ch = w * 3 / 4;
        return SKRect.Create(0, (h - ch) / 2, w, ch);
    }

    /// <summary>Decodes an image file at its own size.</summary>
    /// <exception cref="InvalidDataException">The file is not a readable image.</exception>
    public static RgbaImage Decode(string path)
    {
        using var bitmap = DecodeBitmap(path);
        return RgbaImage.FromBitmap(bitmap);
    }

    /// <summary>Decodes an image file and returns its picture part (see <see cref="PictureCrop"/>) at width x height.</summary>
    /// <exception cref="InvalidDataException">The file is not a readable image.</exception>
    public static RgbaImage DecodePicture(string path, int width, int height)
    {
        using var bitmap = DecodeReduced(path, width, height);
        using var image = SKImage.FromBitmap(bitmap);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, info.RowBytes)
                    ?? throw new InvalidOperationException("could not create a drawing surface");
                surface.Canvas.Clear(SKColors.Black);
                surface.Canvas.DrawImage(image, PictureCrop(bitmap.Width, bitmap.Height), SKRect.Create(width, height),
                    new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), null);
                surface.Flush();
            }
        }
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>
    /// Decodes an image no more than about twice as large as the <paramref name="width"/> x <paramref name="height"/>
    /// it is drawn at (itself twice the picture on screen): a larger photograph is shrunk while it is decoded (by
    /// the decoder itself for JPEG, row by row for PNG), so its memory follows the picture shown and not the file's.
    /// </summary>
    internal static SKBitmap DecodeReduced(string path, int width, int height)
    {
        if (ReadSize(path, out var error) is not { } size)
            throw new InvalidDataException($"{path}: {error}");
        var crop = PictureCrop(size.Width, size.Height);
        var factor = Math.Max(1, (int)Math.Min(crop.Width / width, crop.Height / height));
        if (factor == 1) return DecodeBitmap(path);
        using var codec = SKCodec.Create(path) ?? throw new InvalidDataException($"{path}: cannot be decoded");
        // The decoder's own scales (JPEG's eighths): the smallest that still covers the picture.
        var scaled = new SKSizeI(size.Width, size.Height);
        for (var eighths = 1; eighths < 8; eighths++)
        {
            var candidate = codec.GetScaledDimensions(eighths / 8f);
            if (candidate.Width >= crop.Width / factor && candidate.Height >= crop.Height / factor && candidate.Width < scaled.Width)
            {
                scaled = candidate;
                break;
            }
        }
        if (scaled.Width < size.Width)
        {
            var info = new SKImageInfo(scaled.Width, scaled.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            return SKBitmap.Decode(codec, info) ?? throw new InvalidDataException($"{path}: cannot be decoded");
        }
        // The decoder has no scaled decoding for PNG: the common kinds are shrunk row by row instead.
        if (codec.EncodedFormat == SKEncodedImageFormat.Png)
        {
            try
            {
                if (PngShrinker.Shrink(path, factor) is { } shrunk) return shrunk;
            }
            catch (IOException e)
            {
                throw new InvalidDataException($"{path}: cannot be decoded: {e.Message}", e);
            }
        }
        return DecodeBitmap(path);
    }

    private static SKBitmap DecodeBitmap(string path)
    {
        if (ReadSize(path, out var error) is null)
            throw new InvalidDataException($"{path}: {error}");
        return SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path}: cannot be decoded");
    }
}
