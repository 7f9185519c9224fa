using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib.Text;

/// <summary>
/// Builds a raylib font from a font file and a list of characters, packing the glyphs into an atlas
/// of our own size. raylib's own atlas guesses its size from the font size and drops glyphs that do not
/// fit, which happens to a few wide Chinese or Japanese glyphs at large sizes; those then draw as
/// pieces of their neighbours.
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>Blank pixels around each glyph, so that filtering never pulls in a neighbour.</summary>
    private const int Padding = 4;

    private const int MaxSide = 4096;

    /// <summary>The font, or one whose texture id is 0 when raylib cannot read the file.</summary>
    public static Font Load(byte[] data, int pixels, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = LoadFontData(file, data.Length, pixels, wanted, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) return default;
        var count = codepoints.Length;

        // Shelves as wide as a square of the glyphs' area would be, rounded up to a power of two.
        long area = 0;
        var widest = 0;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            area += (long)(image.Width + 2 * Padding) * (image.Height + 2 * Padding);
            widest = Math.Max(widest, image.Width + 2 * Padding);
        }
        var width = 64;
        while (width < MaxSide && (width * width < area * 1.2 || width < widest)) width *= 2;

        var recs = (Rectangle*)MemAlloc((uint)(sizeof(Rectangle) * Math.Max(1, count)));
        int x = 0, y = 0, shelf = 0;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var w = image.Width + 2 * Padding;
            var h = image.Height + 2 * Padding;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            recs[i] = new Rectangle(x + Padding, y + Padding, image.Width, image.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var height = 1;
        while (height < y + shelf) height *= 2;

        // raylib draws text from grey and alpha: white, with the glyph's coverage as alpha.
        var pixelsData = (byte*)MemAlloc((uint)(width * height * 2));
        for (var i = 0; i < width * height; i++) pixelsData[2 * i] = 255;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            var source = (byte*)image.Data;
            var left = (int)recs[i].X;
            var top = (int)recs[i].Y;
            for (var row = 0; row < image.Height; row++)
            {
                var to = pixelsData + ((top + row) * width + left) * 2 + 1;
                var from = source + row * image.Width;
                for (var column = 0; column < image.Width; column++) to[column * 2] = from[column];
            }
        }
        var atlas = new Image { Data = pixelsData, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = LoadTextureFromImage(atlas);
        UnloadImage(atlas);
        return new Font
        {
            BaseSize = pixels,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }
}
