using System.Globalization;
using SkiaSharp;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;
using TwinFrames.Levels.Detection;
using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Commands;

/// <summary>twinframes levels generate | check | detect | render</summary>
internal static class LevelsCommand
{
    public const string Usage = "usage: twinframes levels generate|check|detect|render ...";

    private const string CheckUsage = "usage: twinframes levels check [DIR]";
    private const string DetectUsage = "usage: twinframes levels detect FIRST.png SECOND.png --out LEVEL.json [--preview OUT.png]";
    private const string RenderUsage = "usage: twinframes levels render LEVEL.json --out DIR [--size WIDTHxHEIGHT]";
    private const string GenerateUsage = "usage: twinframes levels generate --seed S --count N --out DIR";

    public static int Run(string[] args)
    {
        if (args.Length == 0)
            return Fail(Usage);
        var rest = args[1..];
        return args[0] switch
        {
            "check" => Check(rest),
            "detect" => Detect(rest),
            "render" => Render(rest),
            "generate" => Generate(rest),
            _ => Fail(Usage),
        };
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    /// <summary>Splits "--name value" options from positional arguments; null when an option is unknown or lacks its value.</summary>
    private static (List<string> Positional, Dictionary<string, string> Options)? Parse(string[] args, params string[] known)
    {
        var positional = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                if (!known.Contains(args[i]) || i + 1 >= args.Length || options.ContainsKey(args[i]))
                    return null;
                options[args[i]] = args[++i];
            }
            else
            {
                positional.Add(args[i]);
            }
        }
        return (positional, options);
    }

    // ---- check ----

    private static int Check(string[] args)
    {
        if (Parse(args) is not { } parsed || parsed.Positional.Count > 1)
            return Fail(CheckUsage);
        string directory = parsed.Positional.Count == 1
            ? parsed.Positional[0]
            : Path.Combine(AppContext.BaseDirectory, "Content", "levels");
        var loaded = CatalogueFile.Load(directory);
        if (loaded.Catalogue is not { } catalogue)
        {
            foreach (var problem in loaded.Problems)
                Console.WriteLine(problem);
            Console.WriteLine($"{Path.GetFullPath(directory)}: the catalogue cannot be loaded: {loaded.Problems.Count} problem(s)");
            return 1;
        }
        var problems = LevelChecker.Check(catalogue);
        foreach (var problem in problems)
            Console.WriteLine(problem);
        int differences = catalogue.Levels.Sum(l => l.Markers.Count);
        Console.WriteLine(problems.Count == 0
            ? $"{catalogue.Levels.Count} levels, {differences} differences: all fair"
            : $"{catalogue.Levels.Count} levels, {differences} differences: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    // ---- detect ----

    private static int Detect(string[] args)
    {
        if (Parse(args, "--out", "--preview") is not { } parsed || parsed.Positional.Count != 2 || !parsed.Options.TryGetValue("--out", out var outPath))
            return Fail(DetectUsage);
        string first = Path.GetFullPath(parsed.Positional[0]), second = Path.GetFullPath(parsed.Positional[1]);
        var firstSize = ImageFiles.ReadSize(first, out var error);
        if (firstSize is null)
            return Fail($"{parsed.Positional[0]}: {error}");
        var secondSize = ImageFiles.ReadSize(second, out error);
        if (secondSize is null)
            return Fail($"{parsed.Positional[1]}: {error}");
        if (firstSize != secondSize)
            return Fail($"the images differ in size: {parsed.Positional[0]} is {firstSize.Value.Width} x {firstSize.Value.Height}, {parsed.Positional[1]} is {secondSize.Value.Width} x {secondSize.Value.Height}");

        IReadOnlyList<DetectedDifference> found;
        try
        {
            found = DifferenceDetector.Detect(first, second);
        }
        catch (InvalidDataException e)
        {
            return Fail(e.Message);
        }
        if (found.Count == 0)
            return Fail("no differences found between the two images");

        string levelPath = Path.GetFullPath(outPath);
        string levelDirectory = Path.GetDirectoryName(levelPath)!;
        Directory.CreateDirectory(levelDirectory);
        string stem = Path.GetFileNameWithoutExtension(levelPath);
        var level = new LevelDefinition(
            new ImagePairPictures(PlaceImage(first, levelDirectory, stem + "-1"), PlaceImage(second, levelDirectory, stem + "-2")),
            found.Select((d, i) => d.Marker with { Note = $"difference {i + 1} found by the detector" }).ToArray());
        LevelFile.Write(levelPath, level);

        foreach (var (d, i) in found.Select((d, i) => (d, i)))
        {
            string shape = d.Marker.Collider is CircleCollider c ? $"circle r {c.Radius:0.00}" : $"box {((BoxCollider)d.Marker.Collider).Size.X:0.00} x {((BoxCollider)d.Marker.Collider).Size.Y:0.00}";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"marker {i + 1}: ({d.Marker.Position.X:0.00}, {d.Marker.Position.Y:0.00}), {shape}, {d.AreaFraction * 100:0.###}% of the picture changed"));
            if (d.AreaFraction < FairnessRules.MinChangeFraction)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warning: marker {i + 1} covers only {d.AreaFraction * 100:0.###}% of the picture; the check asks for {FairnessRules.MinChangeFraction * 100:0.##}%"));
        }
        Console.WriteLine($"wrote {levelPath} with {found.Count} markers");

        if (parsed.Options.TryGetValue("--preview", out var previewPath))
        {
            var (w, h) = PreviewSize(firstSize.Value.Width, firstSize.Value.Height);
            var picture = ImageFiles.DecodePicture(second, w, h);
            SavePreview(picture, level.Markers, MarkerLook.Default, Path.GetFullPath(previewPath));
            Console.WriteLine($"wrote {Path.GetFullPath(previewPath)}");
        }
        return 0;
    }

    /// <summary>The image's name relative to the level's folder, copying it there when it lies elsewhere.</summary>
    private static string PlaceImage(string image, string levelDirectory, string copyName)
    {
        string relative = Path.GetRelativePath(levelDirectory, image).Replace(Path.DirectorySeparatorChar, '/');
        if (SafePaths.Resolve(levelDirectory, levelDirectory, relative, out _) is not null)
            return relative;
        string name = copyName + Path.GetExtension(image).ToLowerInvariant();
        File.Copy(image, Path.Combine(levelDirectory, name), overwrite: true);
        return name;
    }

    private static (int Width, int Height) PreviewSize(int imageWidth, int imageHeight)
    {
        var crop = ImageFiles.PictureCrop(imageWidth, imageHeight);
        int w = Math.Min(1600, (int)crop.Width);
        return (w, w * 3 / 4);
    }

    private static void SavePreview(RgbaImage picture, IReadOnlyList<LevelMarker> markers, MarkerLook look, string path)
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
                Color = new SKColor(look.Color.R, look.Color.G, look.Color.B, look.Color.A),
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

    // ---- render ----

    private static int Render(string[] args)
    {
        if (Parse(args, "--out", "--size") is not { } parsed || parsed.Positional.Count != 1 || !parsed.Options.TryGetValue("--out", out var outDirectory))
            return Fail(RenderUsage);
        int width = 1600, height = 1200;
        if (parsed.Options.TryGetValue("--size", out var size))
        {
            var parts = size.Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
                || width is < 16 or > 8192 || height is < 12 or > 8192)
                return Fail(RenderUsage);
        }
        string levelPath = Path.GetFullPath(parsed.Positional[0]);
        var read = LevelFile.Read(levelPath, FindCatalogueRoot(levelPath));
        if (read.Level is not { } level)
        {
            foreach (var problem in read.Problems)
                Console.Error.WriteLine(problem);
            return 2;
        }
        PicturePair pair;
        try
        {
            pair = LevelPainter.Paint(level, width, height);
        }
        catch (InvalidDataException e)
        {
            return Fail(e.Message);
        }
        Directory.CreateDirectory(outDirectory);
        string stem = Path.GetFileNameWithoutExtension(levelPath);
        string firstOut = Path.Combine(outDirectory, stem + "-1.png"), secondOut = Path.Combine(outDirectory, stem + "-2.png");
        pair.First.SavePng(firstOut);
        pair.Second.SavePng(secondOut);
        Console.WriteLine($"wrote {Path.GetFullPath(firstOut)} and {Path.GetFullPath(secondOut)}");
        return 0;
    }

    /// <summary>The folder of the catalogue holding this level file, so that images beside the catalogue are allowed; else the file's folder.</summary>
    private static string FindCatalogueRoot(string levelPath)
    {
        var directory = new DirectoryInfo(Path.GetDirectoryName(levelPath)!);
        for (var d = directory; d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, CatalogueFile.FileName)))
                return d.FullName;
        }
        return directory.FullName;
    }

    // ---- generate ----

    private static int Generate(string[] args)
    {
        if (Parse(args, "--seed", "--count", "--out") is not { } parsed || parsed.Positional.Count != 0
            || !parsed.Options.TryGetValue("--seed", out var seedText) || !ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)
            || !parsed.Options.TryGetValue("--count", out var countText) || !int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || count is < 1 or > 999
            || !parsed.Options.TryGetValue("--out", out var outDirectory))
            return Fail(GenerateUsage);
        try
        {
            var names = LevelGenerator.WriteCatalogue(outDirectory, seed, count);
            Console.WriteLine($"wrote {names.Count} levels and {CatalogueFile.FileName} to {Path.GetFullPath(outDirectory)}");
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (IOException e)
        {
            return Fail($"{outDirectory}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            return Fail($"{outDirectory}: {e.Message}");
        }
    }
}
