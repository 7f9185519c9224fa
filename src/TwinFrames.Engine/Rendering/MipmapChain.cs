namespace TwinFrames.Engine.Rendering;

/// <summary>
/// The smaller levels of a texture, computed on the processor: each level halves the one above (at least one
/// pixel either way) down to 1x1, every pixel the average of the 2x2 block above it weighted by alpha, so that
/// clear pixels lend no colour to an edge. Levels follow each other in one buffer, the base level first, as the
/// backend uploads them; building them where the pixels are painted (off the frame loop) spares the frame that
/// first draws the texture from generating them.
/// </summary>
public static class MipmapChain
{
    /// <summary>How many levels a texture of this size has, the base level included.</summary>
    public static int LevelCount(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>The bytes of every level together, the base level included.</summary>
    public static int ByteCount(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        long total = 0;
        while (true)
        {
            total += (long)width * height * 4;
            if (width == 1 && height == 1) break;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return checked((int)total);
    }

    /// <summary>A buffer of the base level's RGBA pixels followed by every smaller level.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        var chain = new byte[ByteCount(width, height)];
        rgba.CopyTo(chain);
        var offset = 0;
        while (width > 1 || height > 1)
        {
            var smallWidth = Math.Max(1, width / 2);
            var smallHeight = Math.Max(1, height / 2);
            var next = offset + width * height * 4;
            Halve(chain.AsSpan(offset, width * height * 4), width, height, chain.AsSpan(next, smallWidth * smallHeight * 4), smallWidth, smallHeight);
            offset = next;
            width = smallWidth;
            height = smallHeight;
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int smallWidth, int smallHeight)
    {
        var stride = width * 4;
        for (var y = 0; y < smallHeight; y++)
        {
            // A side of one pixel has nothing to halve: the same row (or column) serves twice.
            var row0 = Math.Min(2 * y, height - 1) * stride;
            var row1 = Math.Min(2 * y + 1, height - 1) * stride;
            var output = y * smallWidth * 4;
            for (var x = 0; x < smallWidth; x++, output += 4)
            {
                var column0 = Math.Min(2 * x, width - 1) * 4;
                var column1 = Math.Min(2 * x + 1, width - 1) * 4;
                int a0 = source[row0 + column0 + 3], a1 = source[row0 + column1 + 3], a2 = source[row1 + column0 + 3], a3 = source[row1 + column1 + 3];
                var alpha = a0 + a1 + a2 + a3;
                if (alpha == 0)
                {
                    // Wholly clear: keep the plain average of the colours, which the edge bleeding of painted art has set.
                    for (var c = 0; c < 3; c++)
                        target[output + c] = (byte)((source[row0 + column0 + c] + source[row0 + column1 + c] + source[row1 + column0 + c] + source[row1 + column1 + c] + 2) >> 2);
                    target[output + 3] = 0;
                    continue;
                }
                for (var c = 0; c < 3; c++)
                {
                    var sum = source[row0 + column0 + c] * a0 + source[row0 + column1 + c] * a1 + source[row1 + column0 + c] * a2 + source[row1 + column1 + c] * a3;
                    target[output + c] = (byte)((sum + alpha / 2) / alpha);
                }
                target[output + 3] = (byte)((alpha + 2) >> 2);
            }
        }
    }
}
