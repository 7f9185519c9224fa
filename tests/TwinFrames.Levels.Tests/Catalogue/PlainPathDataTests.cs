using System.Text;
using SkiaSharp;
using TwinFrames.Levels.Catalogue;

namespace TwinFrames.Levels.Tests.Catalogue;

public class PlainPathDataTests
{
    [Theory]
    [InlineData("M 0 0", true)]
    [InlineData("M 609.07 256.52 Q 618.07 246.52 627.07 256.52 Q 636.07 246.52 645.07 256.52", true)]
    [InlineData("M 0 506.41 C 1 2 3 4 5 6 L 1600 700 L -0.5 700 Z M 1 1 L 2 2 Z", true)]
    [InlineData("M 99999.99 -100000", true)]
    [InlineData("M 100000.01 0 L 1 1", false)]
    [InlineData("M 0 0 A 5 5 0 0 1 10 10", false)]
    [InlineData("m 0 0 l 1 1", false)]
    [InlineData("L 0 0", false)]
    [InlineData("M 0 0 L 1", false)]
    [InlineData("M 0 0 L 1 1 2 2", false)]
    [InlineData("M 0 0 ", false)]
    [InlineData("M  0 0", false)]
    [InlineData("M 1e3 0", false)]
    [InlineData("M .5 0", false)]
    [InlineData("", false)]
    public void Only_plain_path_data_within_the_limit_passes_without_Skia_and_Skia_agrees_with_all_that_does(string data, bool plain)
    {
        Assert.Equal(plain, PlainPathData.IsSoundWithin(Encoding.UTF8.GetBytes(data), 100_000));
        if (!plain)
            return;
        using var path = SKPath.ParseSvgPathData(data);
        Assert.NotNull(path);
        Assert.True(path.PointCount > 0);
        var bounds = path.Bounds;
        Assert.All(new[] { bounds.Left, bounds.Top, bounds.Right, bounds.Bottom }, edge => Assert.InRange(Math.Abs(edge), 0, 100_000));
    }
}
