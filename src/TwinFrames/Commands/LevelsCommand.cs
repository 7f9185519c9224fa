using System.Globalization;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;
using TwinFrames.Levels.Detection;
using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Painting;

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
        if (!Directory.Exists(directory))
            return Fail($"{directory}: no such folder");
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
        DetectedLevel detected;
        try
        {
            detected = DetectedLevelWriter.Write(parsed.Positional[0], parsed.Positional[1], outPath);
        }
        catch (InvalidDataException e)
        {
            return Fail(e.Message);
        }
        catch (IOException e)
        {
            return Fail(e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            return Fail(e.Message);
        }
        if (detected.Differences.Count == 0)
            return Fail("no differences found between the two images");

        foreach (var (d, i) in detected.Differences.Select((d, i) => (d, i)))
        {
            string shape = d.Marker.Collider switch
            {
                CircleCollider c => string.Create(CultureInfo.InvariantCulture, $"circle, radius {c.Radius:0.00}"),
                BoxCollider b => string.Create(CultureInfo.InvariantCulture, $"box {b.Size.X:0.00} x {b.Size.Y:0.00}"),
                _ => "?",
            };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"marker {i + 1}: at ({d.Marker.Position.X:0.00}, {d.Marker.Position.Y:0.00}), {shape}, {d.AreaFraction * 100:0.###}% of the picture changed"));
            if (d.AreaFraction < FairnessRules.MinChangeFraction)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warning: marker {i + 1} covers only {d.AreaFraction * 100:0.###}% of the picture; the check asks for {FairnessRules.MinChangeFraction * 100:0.##}%"));
        }
        Console.WriteLine($"wrote {Path.GetFullPath(outPath)} with {detected.Differences.Count} markers");

        if (parsed.Options.TryGetValue("--preview", out var previewPath))
        {
            var second = LevelFile.ImagePath(detected.Level, ((ImagePairPictures)detected.Level.Pictures).Second);
            var size = ImageFiles.ReadSize(second, out _)!.Value;
            var crop = ImageFiles.PictureCrop(size.Width, size.Height);
            int w = Math.Min(1600, (int)crop.Width);
            try
            {
                DetectedLevelWriter.SavePreview(ImageFiles.DecodePicture(second, w, w * 3 / 4), detected.Level.Markers, MarkerLook.Default, Path.GetFullPath(previewPath));
            }
            catch (IOException e)
            {
                return Fail(e.Message);
            }
            Console.WriteLine($"wrote {Path.GetFullPath(previewPath)}");
        }
        return 0;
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
