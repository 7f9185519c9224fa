using System.CommandLine;
using System.CommandLine.Parsing;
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
    public const int MaxCount = 999;

    public static Command Create()
    {
        var levels = new Command("levels", "Tools for level authors: generate, check, detect and render level files.");

        var checkFolder = new Argument<string?>("DIR") { Arity = ArgumentArity.ZeroOrOne, Description = "The folder of a catalogue.json [default: the game's own levels]" };
        var check = new Command("check", "Paint every level of a catalogue and check that it is fair.");
        check.AddAll(checkFolder);
        check.SetAction(result => Check(result.GetValue(checkFolder)));

        var first = new Argument<string>("FIRST.png") { Description = "The first photograph" };
        var second = new Argument<string>("SECOND.png") { Description = "The second photograph, of the same size" };
        var detectOut = CommandOptions.Path("--out", "LEVEL.json", "The level file to write");
        detectOut.Required = true;
        var preview = CommandOptions.Path("--preview", "OUT.png", "Also write the second picture with the markers drawn on it");
        var detect = new Command("detect", "Make a level from two photographs, a marker on each difference found.");
        detect.AddAll(first, second, detectOut, preview);
        detect.SetAction(result => Detect(result.GetValue(first)!, result.GetValue(second)!, result.GetValue(detectOut)!, result.GetValue(preview)));

        var level = new Argument<string>("LEVEL.json") { Description = "The level file to paint" };
        var renderOut = CommandOptions.Path("--out", "DIR", "The folder for LEVEL-1.png and LEVEL-2.png");
        renderOut.Required = true;
        var size = new Option<(int Width, int Height)>("--size")
        {
            HelpName = "WIDTHxHEIGHT",
            Description = "The size of each picture, width 16 to 8192 and height 12 to 8192",
            DefaultValueFactory = _ => (1600, 1200),
            CustomParser = ParseSize,
        };
        var render = new Command("render", "Paint both pictures of a level as PNG files.");
        render.AddAll(level, renderOut, size);
        render.SetAction(result => Render(result.GetValue(level)!, result.GetValue(renderOut)!, result.GetValue(size)));

        var seed = new Option<ulong>("--seed")
        {
            HelpName = "S",
            Description = $"The generator's seed, 0 to {ulong.MaxValue} (the same seed gives the same files)",
            Required = true,
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return value;
                result.AddError($"--seed must be a whole number from 0 to {ulong.MaxValue}, not \"{text}\"");
                return 0;
            },
        };
        var count = CommandOptions.WholeNumber("--count", "N", 1, MaxCount, "How many levels to make");
        count.Required = true;
        var generateOut = CommandOptions.Path("--out", "DIR", "The folder for the level files and their catalogue.json");
        generateOut.Required = true;
        var generate = new Command("generate", "Generate levels and their catalogue.");
        generate.AddAll(seed, count, generateOut);
        generate.SetAction(result => Generate(result.GetValue(seed), result.GetValue(count)!.Value, result.GetValue(generateOut)!));

        levels.AddAll(generate, check, detect, render);
        return levels;
    }

    private static (int Width, int Height) ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 16 and <= 8192 && height is >= 12 and <= 8192)
            return (width, height);
        result.AddError($"--size must be WIDTHxHEIGHT, width 16 to 8192 and height 12 to 8192, not \"{text}\"");
        return default;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"twinframes: {message}");
        return 2;
    }

    // ---- check ----

    private static int Check(string? folder)
    {
        string directory = folder ?? Path.Combine(AppContext.BaseDirectory, "Content", "levels");
        if (!Directory.Exists(directory))
            return Fail($"{directory}: no such folder");
        var loaded = CatalogueFile.Load(directory);
        if (loaded.Catalogue is not { } catalogue)
        {
            // A catalogue that cannot be read is a failure of the run (2, as the game and render report it), not an unfair level (1).
            foreach (var problem in loaded.Problems)
                Console.Error.WriteLine(problem);
            Console.Error.WriteLine($"{Path.GetFullPath(directory)}: the catalogue cannot be loaded: {loaded.Problems.Count} problem(s)");
            return 2;
        }
        var reports = new List<LevelReport>();
        foreach (var level in catalogue.Levels)
        {
            var report = LevelChecker.Inspect(level.Definition, level.LevelNumber, level.FileName);
            foreach (var problem in report.Problems)
                Console.WriteLine(problem);
            reports.Add(report);
            if (Console.IsErrorRedirected is false && catalogue.Levels.Count > 10)
                Console.Error.Write($"\rchecked {reports.Count} of {catalogue.Levels.Count} levels");
        }
        if (Console.IsErrorRedirected is false && catalogue.Levels.Count > 10)
            Console.Error.WriteLine();
        var curveProblems = DifficultyCurve.Problems(reports);
        foreach (var problem in curveProblems)
            Console.WriteLine(problem);
        Console.WriteLine("difficulty by decade (visibility: the part of the picture changed, weighted by lightness contrast; lower is harder):");
        foreach (var line in DifficultyCurve.Report(reports))
            Console.WriteLine("  " + line);
        var problems = reports.SelectMany(r => r.Problems).Concat(curveProblems).ToList();
        int differences = catalogue.Levels.Sum(l => l.Markers.Count);
        Console.WriteLine(problems.Count == 0
            ? $"{catalogue.Levels.Count} levels, {differences} differences: all fair"
            : $"{catalogue.Levels.Count} levels, {differences} differences: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    // ---- detect ----

    private static int Detect(string first, string second, string outPath, string? previewPath)
    {
        DetectedLevel detected;
        try
        {
            detected = DetectedLevelWriter.Write(first, second, outPath);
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

        if (previewPath is not null)
        {
            var secondImage = LevelFile.ImagePath(detected.Level, ((ImagePairPictures)detected.Level.Pictures).Second);
            var size = ImageFiles.ReadSize(secondImage, out _)!.Value;
            var crop = ImageFiles.PictureCrop(size.Width, size.Height);
            int w = Math.Min(1600, (int)crop.Width);
            try
            {
                DetectedLevelWriter.SavePreview(ImageFiles.DecodePicture(secondImage, w, w * 3 / 4), detected.Level.Markers, MarkerLook.Default, Path.GetFullPath(previewPath));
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

    private static int Render(string levelFile, string outDirectory, (int Width, int Height) size)
    {
        var (width, height) = size;
        string levelPath = Path.GetFullPath(levelFile);
        var read = LevelFile.Read(levelPath, FindCatalogueRoot(levelPath));
        if (read.Level is not { } level)
        {
            foreach (var problem in read.Problems)
                Console.Error.WriteLine($"twinframes: {problem}");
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

    private static int Generate(ulong seed, int count, string outDirectory)
    {
        try
        {
            var names = LevelGenerator.WriteCatalogue(outDirectory, seed, count);
            Console.WriteLine($"wrote {names.Count} levels and {CatalogueFile.FileName} to {Path.GetFullPath(outDirectory)}");
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"twinframes: {e.Message}");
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
