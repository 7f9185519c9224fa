using SkiaSharp;
using TwinFrames.Levels.Painting;

namespace TwinFrames.Levels.Tests.Painting;

public class ImageFilesTests
{
    [Theory]
    [InlineData(SKEncodedImageFormat.Png, "photo.png", SKColorType.Rgba8888)]
    [InlineData(SKEncodedImageFormat.Png, "photo16.png", SKColorType.Rgba16161616)]
    [InlineData(SKEncodedImageFormat.Jpeg, "photo.jpg", SKColorType.Rgba8888)]
    public void A_photograph_far_larger_than_its_picture_is_shrunk_while_it_is_decoded_and_looks_the_same(SKEncodedImageFormat format, string name, SKColorType colours)
    {
        using var folder = new TempFolder();
        var path = folder.Combine(name);
        // Left half red, right half blue: what a shrunk picture must still show.
        using (var big = new SKBitmap(new SKImageInfo(2400, 1800, colours, SKAlphaType.Premul)))
        {
            using (var canvas = new SKCanvas(big))
            {
                canvas.Clear(SKColors.Red);
                canvas.DrawRect(SKRect.Create(1200, 0, 1200, 1800), new SKPaint { Color = SKColors.Blue });
            }
            using var data = big.Encode(format, 90);
            File.WriteAllBytes(path, data.ToArray());
        }

        using var reduced = ImageFiles.DecodeReduced(path, 400, 300);
        var picture = ImageFiles.DecodePicture(path, 400, 300);

        Assert.InRange(reduced.Width, 400, 800);
        Assert.InRange(reduced.Height, 300, 600);
        Assert.Equal((400, 300), (picture.Width, picture.Height));
        var left = picture.Pixels.AsSpan((150 * 400 + 100) * 4, 4).ToArray();
        var right = picture.Pixels.AsSpan((150 * 400 + 300) * 4, 4).ToArray();
        Assert.True(left[0] > 230 && left[2] < 25, $"left {string.Join(",", left)}");
        Assert.True(right[2] > 230 && right[0] < 25, $"right {string.Join(",", right)}");
    }

    [Fact]
    public void A_png_shrunk_row_by_row_is_the_block_average_of_the_whole_picture()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("noise.png");
        // Noise makes the encoder use every row filter.
        var random = new Random(5);
        using (var noise = new SKBitmap(new SKImageInfo(640, 480, SKColorType.Rgba8888, SKAlphaType.Opaque)))
        {
            var bytes = new byte[640 * 480 * 4];
            random.NextBytes(bytes);
            for (var i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
            System.Runtime.InteropServices.Marshal.Copy(bytes, 0, noise.GetPixels(), bytes.Length);
            using var data = noise.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(path, data.ToArray());
        }
        using var whole = SKBitmap.Decode(path).Copy(SKColorType.Rgba8888);
        var full = whole.Bytes;

        using var reduced = ImageFiles.DecodeReduced(path, 150, 110);

        Assert.Equal((160, 120), (reduced.Width, reduced.Height));
        var expected = new byte[160 * 120 * 4];
        for (var y = 0; y < 120; y++)
        {
            for (var x = 0; x < 160; x++)
            {
                for (var c = 0; c < 4; c++)
                {
                    var sum = 0;
                    for (var dy = 0; dy < 4; dy++)
                    {
                        for (var dx = 0; dx < 4; dx++) sum += full[(((y * 4) + dy) * 640 + (x * 4) + dx) * 4 + c];
                    }
                    expected[(y * 160 + x) * 4 + c] = (byte)(sum / 16);
                }
            }
        }
        Assert.Equal(expected, reduced.Bytes);
    }
}
