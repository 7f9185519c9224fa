using System.Buffers.Binary;
using System.IO.Compression;
using SkiaSharp;

namespace TwinFrames.Levels.Painting;

/// <summary>
/// Decodes a large PNG photograph row by row, averaging each block of factor x factor pixels as the rows
/// arrive, so that only two rows of the file's own size are ever held. The picture decoder has no scaled
/// decoding for PNG; this covers the common kinds (8 or 16 bits a channel, grey or colour, with or without
/// alpha, not interlaced) and answers null for any other, which is then decoded whole.
/// </summary>
internal static class PngShrinker
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <exception cref="InvalidDataException">The file's image data is damaged.</exception>
    public static unsafe SKBitmap? Shrink(string path, int factor)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        Span<byte> header = stackalloc byte[8 + 8 + 13];
        if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header[..8].SequenceEqual(Signature)) return null;
        if (!header.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        var ihdr = header.Slice(16, 13);
        int width = BinaryPrimitives.ReadInt32BigEndian(ihdr), height = BinaryPrimitives.ReadInt32BigEndian(ihdr[4..]);
        byte depth = ihdr[8], colour = ihdr[9], interlace = ihdr[12];
        int channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
        if (depth is not (8 or 16) || channels == 0 || interlace != 0 || ihdr[10] != 0 || ihdr[11] != 0) return null;
        if (width < factor || height < factor || width > ImageFiles.MaxSide || height > ImageFiles.MaxSide) return null;
        file.Seek(4, SeekOrigin.Current);

        using var data = new IdatStream(file);
        using var inflate = new ZLibStream(data, CompressionMode.Decompress);
        // Sixteen-bit samples are big-endian: their first byte is the eight-bit value.
        int sample = depth / 8, pixel = channels * sample, stride = width * pixel, outWidth = width / factor, outHeight = height / factor;
        var previous = new byte[stride];
        var current = new byte[stride];
        var sums = new int[outWidth * 4];
        var bitmap = new SKBitmap(new SKImageInfo(outWidth, outHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var output = (byte*)bitmap.GetPixels();
        var divisor = factor * factor;
        try
        {
            for (var y = 0; y < outHeight * factor; y++)
            {
                var filter = inflate.ReadByte();
                if (filter < 0 || inflate.ReadAtLeast(current, stride, throwOnEndOfStream: false) < stride) throw new InvalidDataException("the image data ends early");
                Unfilter(filter, current, previous, pixel);
                for (int x = 0, limit = outWidth * factor; x < limit; x++)
                {
                    var o = x / factor * 4;
                    var p = x * pixel;
                    if (channels >= 3)
                    {
                        sums[o] += current[p];
                        sums[o + 1] += current[p + sample];
                        sums[o + 2] += current[p + 2 * sample];
                        sums[o + 3] += channels == 4 ? current[p + 3 * sample] : 255;
                    }
                    else
                    {
                        sums[o] += current[p];
                        sums[o + 1] += current[p];
                        sums[o + 2] += current[p];
                        sums[o + 3] += channels == 2 ? current[p + sample] : 255;
                    }
                }
                if (y % factor == factor - 1)
                {
                    var line = output + (long)(y / factor) * bitmap.RowBytes;
                    for (var i = 0; i < sums.Length; i++) line[i] = (byte)(sums[i] / divisor);
                    Array.Clear(sums);
                }
                (previous, current) = (current, previous);
            }
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
        bitmap.NotifyPixelsChanged();
        return bitmap;
    }

    private static void Unfilter(int filter, byte[] row, byte[] above, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                break;
            case 2:
                for (var i = 0; i < row.Length; i++) row[i] += above[i];
                break;
            case 3:
                for (var i = 0; i < row.Length; i++) row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + above[i]) / 2);
                break;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new InvalidDataException($"a row has the unknown filter {filter}");
        }
    }

    /// <summary>The image data of a PNG: the contents of its IDAT chunks one after the other, read from the chunk after IHDR on.</summary>
    private sealed class IdatStream(Stream file) : Stream
    {
        private long _left;
        private bool _ended;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_left == 0)
            {
                if (_ended || !NextChunk()) return 0;
            }
            var read = file.Read(buffer[..(int)Math.Min(buffer.Length, _left)]);
            if (read == 0) throw new InvalidDataException("the file ends inside its image data");
            _left -= read;
            if (_left == 0) file.Seek(4, SeekOrigin.Current);
            return read;
        }

        // Moves to the next IDAT chunk, skipping others; false at the end of the image data.
        private bool NextChunk()
        {
            Span<byte> head = stackalloc byte[8];
            while (true)
            {
                if (file.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8) throw new InvalidDataException("the file ends before its image data does");
                var length = BinaryPrimitives.ReadUInt32BigEndian(head);
                if (length > int.MaxValue) throw new InvalidDataException("a chunk claims more than 2 GB");
                if (head[4..].SequenceEqual("IDAT"u8))
                {
                    if (length == 0)
                    {
                        file.Seek(4, SeekOrigin.Current);
                        continue;
                    }
                    _left = length;
                    return true;
                }
                if (head[4..].SequenceEqual("IEND"u8))
                {
                    _ended = true;
                    return false;
                }
                file.Seek(length + 4, SeekOrigin.Current);
            }
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
