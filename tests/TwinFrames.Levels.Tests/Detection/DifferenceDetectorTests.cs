using System.Numerics;
using SkiaSharp;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;
using TwinFrames.Levels.Detection;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests.Detection;

public class DifferenceDetectorTests
{
    /// <summary>A busy photograph-like picture: a gradient, many overlapping discs, and three planted changes in the second.</summary>
    private static (VectorScene First, VectorScene Second, Vector2[] Planted) Pair()
    {
        var nodes = new List<SceneNode>
        {
            new RectNode(0, 0, 1600, 1200) { Fill = new LinearGradientPaint(new(0, 0), new(1600, 1200), new SceneColor(90, 140, 200), new SceneColor(230, 200, 150)) },
        };
        for (int i = 0; i < 60; i++)
        {
            float x = 60 + (i * 263 % 1480), y = 60 + (i * 157 % 1080);
            var c = new SceneColor((byte)(i * 37 % 200 + 30), (byte)(i * 91 % 200 + 30), (byte)(i * 53 % 200 + 30));
            nodes.Add(new EllipseNode(x, y, 30 + i % 4 * 8, 26 + i % 3 * 7) { Fill = c, Stroke = c.Darken(0.5) });
        }
        nodes.Add(new RectNode(200, 200, 140, 110) { Id = "box", Fill = new SceneColor(250, 250, 250), Stroke = new SceneColor(0, 0, 0) });
        nodes.Add(new EllipseNode(1250, 850, 70, 70) { Id = "ball", Fill = new SceneColor(220, 40, 40), Stroke = new SceneColor(0, 0, 0) });
        var first = new VectorScene(new SceneColor(255, 255, 255), [new GroupNode(nodes) { Id = "middle" }]);
        var second = SceneEditor.Apply(first,
        [
            new RemoveEdit("box"),
            new RecolorEdit("ball") { Fill = new SolidPaint(new SceneColor(30, 30, 90)) },
            new AddEdit(new RectNode(760, 880, 90, 180) { Fill = new SceneColor(20, 120, 20), Stroke = new SceneColor(0, 0, 0) }) { Parent = "middle" },
        ]);
        Vector2[] planted = [DesignSpace.ToLocal(new(270, 255)), DesignSpace.ToLocal(new(1250, 850)), DesignSpace.ToLocal(new(805, 970))];
        return (first, second, planted);
    }

    private static void SaveJpeg(RgbaImage image, string path)
    {
        using var bitmap = image.ToBitmap();
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 80);
        File.WriteAllBytes(path, data.ToArray());
    }

    [Fact]
    public void Planted_differences_in_compressed_photographs_are_found_one_marker_each_and_the_level_passes_the_check()
    {
        using var folder = new TempFolder();
        using var photos = new TempFolder();
        var (first, second, planted) = Pair();
        // A size that is not 4:3 exercises the centred crop as well.
        SaveJpeg(ScenePainter.Paint(first, 1280, 960), photos.Combine("a.jpg"));
        SaveJpeg(ScenePainter.Paint(second, 1280, 960), photos.Combine("b.jpg"));

        var detected = DetectedLevelWriter.Write(photos.Combine("a.jpg"), photos.Combine("b.jpg"), folder.Combine("level05.json"));

        Assert.Equal(3, detected.Differences.Count);
        foreach (var spot in planted)
            Assert.Single(detected.Level.Markers, m => m.Contains(spot));
        Assert.True(File.Exists(folder.Combine("level05-1.jpg")));
        var read = LevelFile.Read(folder.Combine("level05.json"));
        Assert.Empty(read.Problems);
        Assert.Equal(new ImagePairPictures("level05-1.jpg", "level05-2.jpg"), read.Level!.Pictures);
        Assert.Empty(LevelChecker.Check(read.Level, 5, "level05.json"));
    }

    [Fact]
    public void Images_already_in_the_level_folder_are_named_not_copied()
    {
        using var folder = new TempFolder();
        var (first, second, _) = Pair();
        Directory.CreateDirectory(folder.Combine("photos"));
        ScenePainter.Paint(first, 800, 600).SavePng(folder.Combine("photos", "a.png"));
        ScenePainter.Paint(second, 800, 600).SavePng(folder.Combine("photos", "b.png"));

        var detected = DetectedLevelWriter.Write(folder.Combine("photos", "a.png"), folder.Combine("photos", "b.png"), folder.Combine("level.json"));

        Assert.Equal(new ImagePairPictures("photos/a.png", "photos/b.png"), detected.Level.Pictures);
        Assert.Equal(["level.json", "photos"], Directory.EnumerateFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Nearby_changes_make_one_difference_and_specks_are_dropped()
    {
        var background = new SceneColor(200, 200, 200);
        var scene = new VectorScene(background, [new GroupNode(
        [
            new RectNode(400, 400, 60, 60) { Id = "a", Fill = new SceneColor(0, 0, 0) },
            new RectNode(475, 400, 60, 60) { Id = "b", Fill = new SceneColor(0, 0, 0) },
            new RectNode(1200, 900, 4, 4) { Id = "speck", Fill = new SceneColor(0, 0, 0) },
        ]) { Id = "middle" }]);
        var edited = SceneEditor.Apply(scene, [new RemoveEdit("a"), new RemoveEdit("b"), new RemoveEdit("speck")]);

        var found = DifferenceDetector.Detect(ScenePainter.Paint(scene, 800, 600), ScenePainter.Paint(edited, 800, 600));

        var only = Assert.Single(found);
        Assert.True(only.Marker.Contains(DesignSpace.ToLocal(new(430, 430))));
        Assert.True(only.Marker.Contains(DesignSpace.ToLocal(new(505, 430))));
    }

    [Fact]
    public void Images_of_different_sizes_are_refused()
    {
        using var folder = new TempFolder();
        var (first, second, _) = Pair();
        ScenePainter.Paint(first, 800, 600).SavePng(folder.Combine("a.png"));
        ScenePainter.Paint(second, 640, 480).SavePng(folder.Combine("b.png"));

        var e = Assert.Throws<InvalidDataException>(() => DetectedLevelWriter.Write(folder.Combine("a.png"), folder.Combine("b.png"), folder.Combine("l.json")));
        Assert.Equal("the images differ in size: a.png is 800 x 600, b.png is 640 x 480", e.Message);
    }
}
