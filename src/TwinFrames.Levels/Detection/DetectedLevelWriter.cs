using SkiaSharp;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Detection;

/// <summary>Turns two photographs into an image-pair level file, and draws markers over a picture for review.</summary>
public static class DetectedLevelWriter
{
    /// <summary>Two pictures that differ over more than this part are not a pair of the same scene.</summary>
    public const double MaxChangedFraction = 0.3;

    /// <summary>
    /// Detects the differences and writes the level to <paramref name="levelPath"/>, naming the images relative to
    /// its folder; an image outside that folder is copied into it first (as NAME-1.ext, NAME-2.ext).
    /// </summary>
    /// <exception cref="InvalidDataException">An image cannot be read, or the two differ in size.</exception>
    public static DetectedLevel Write(string firstImage, string secondImage, string levelPath, DetectorOptions? options = null)
    {
        firstImage = Path.GetFullPath(firstImage);
        secondImage = Path.GetFullPath(secondImage);
        var a = ImageFiles.ReadSize(firstImage, out var error) ?? throw new InvalidDataException($"{firstImage}: {error}");
        var b = ImageFiles.ReadSize(secondImage, out error) ?? throw new InvalidDataException($"{secondImage}: {error}");
        if (a != b)
            throw new InvalidDataException($"the images differ in size: {Path.GetFileName(firstImage)} is {a.Width} x {a.Height}, {Path.GetFileName(secondImage)} is {b.Width} x {b.Height}");

        var found = DifferenceDetector.Detect(firstImage, secondImage, options);
        double changed = found.Sum(d => d.AreaFraction);
        if (changed > MaxChangedFraction)
            throw new InvalidDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"the images differ over {changed * 100:0}% of the picture: they do not show the same scene"));
        if (found.Count > LevelJson.MaxMarkers)
            throw new InvalidDataException($"the images differ in {found.Count} places; a level holds at most {LevelJson.MaxMarkers} differences");
        levelPath = Path.GetFullPath(levelPath);
        string directory = Path.GetDirectoryName(levelPath)!;
        Directory.CreateDirectory(directory);
        string stem = Path.GetFileNameWithoutExtension(levelPath);
        var level = new LevelDefinition(
            new ImagePairPictures(Place(firstImage, directory, stem + "-1"), Place(secondImage, directory, stem + "-2")),
            found.Select((d, i) => d.Marker with { Note = $"difference {i + 1}, found by the detector" }).ToArray());
        if (found.Count > 0)
            LevelFile.Write(levelPath, level);
        return new DetectedLevel(level with { Directory = directory }, found);
    }

    private static string Place(string image, string directory, string copyName)
    {
        string relative = Path.GetRelativePath(directory, image).Replace(Path.DirectorySeparatorChar, '/');
        if (SafePaths.Resolve(directory, directory, relative, out _) is not null)
            return relative;
        string name = copyName + Path.GetExtension(image).ToLowerInvariant();
        File.Copy(image, Path.Combine(directory, name), overwrite: true);
        return name;
    }

    /// <summary>Writes <paramref name="picture"/> as PNG with the markers' outlines drawn over it.</summary>
    public static void SavePreview(RgbaImage picture, IReadOnlyList<LevelMarker> markers, MarkerLook look, string path)
    {
        using var bitmap = picture.ToBitmap();
        using (var canvas = new SKCanvas(bitmap))
        {
            float pixelsPerUnit = picture.Width / DesignSpace.LocalWidth;
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = Math.Max(2, look.LineWidth * pixelsPerUnit),
                Color = ScenePainter.ToSk(look.Color),
                StrokeJoin = SKStrokeJoin.Round,
            };
            foreach (var marker in markers)
            {
                var points = marker.Outline().Select(p => DesignSpace.LocalToPixel(p, picture.Width, picture.Height)).ToArray();
                using var builder = new SKPathBuilder();
                builder.MoveTo(points[0].X, points[0].Y);
                foreach (var p in points.Skip(1))
                    builder.LineTo(p.X, p.Y);
                builder.Close();
                using var outline = builder.Detach();
                canvas.DrawPath(outline, paint);
            }
        }
        RgbaImage.FromBitmap(bitmap).SavePng(path);
    }
}
