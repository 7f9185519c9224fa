using SkiaSharp;
using TwinFrames.Levels.Painting;

namespace TwinFrames.Levels.Tests.Painting;

public class ImageFilesTests
{
    [Fact]
    public void A_photograph_far_larger_than_its_picture_is_shrunk_while_it_is_decoded_and_looks_the_same()
    {
        const SKEncodedImageFormat format = SKEncodedImageFormat.Jpeg;
        const string name = "photo.jpg";
        using var folder = new TempFolder();
        var path = folder.Combine(name);
        // Left half red, right half blue: what a shrunk picture must still show.
        using (var big = new SKBitmap(2400, 1800))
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
}
