using System.Diagnostics;
using System.Globalization;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Generation;

namespace TwinFrames.Benchmarks;

/// <summary>
/// The theme painting of <see cref="ThemePaintBenchmarks"/>, measured in rounds that take every theme in turn, so that a
/// busy machine's load falls on all themes alike: per theme the median wall time and the processor time of a pair at
/// 1280 x 960, the median theme, and each theme against it. Run outside the test run:
/// <c>dotnet run -c Release --project bench/TwinFrames.Benchmarks -- theme-rounds [--rounds N]</c>.
/// </summary>
public static class ThemePaintRounds
{
    public static int Run(string[] args)
    {
        int rounds = 30;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var levels = CatalogueFile.Load(LevelPaintBenchmarks.LevelsDirectory()).Catalogue!.Levels;
        var themes = ThemeRegistry.All.Select(t => (t.Id, Level: levels.Last(l => l.Definition.Theme == t.Id))).ToArray();
        var wall = themes.Select(_ => new List<double>()).ToArray();
        var cpu = themes.Select(_ => new List<double>()).ToArray();
        using var process = Process.GetCurrentProcess();
        Console.WriteLine($"load before: {Load()}");
        foreach (var (_, level) in themes)
            level.Paint(1280, 960);
        for (int round = 0; round < rounds; round++)
        {
            for (int t = 0; t < themes.Length; t++)
            {
                process.Refresh();
                var processor = process.TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                themes[t].Level.Paint(1280, 960);
                wall[t].Add(clock.Elapsed.TotalMilliseconds);
                process.Refresh();
                cpu[t].Add((process.TotalProcessorTime - processor).TotalMilliseconds);
            }
        }
        var medians = wall.Select(Median).ToArray();
        var processors = cpu.Select(Median).ToArray();
        double medianTheme = Median(medians), medianProcessor = Median(processors);
        Console.WriteLine($"{"theme",-16} {"wall ms",8} {"vs median",9} {"cpu ms",8} {"vs median",9}");
        foreach (int t in Enumerable.Range(0, themes.Length).OrderByDescending(t => medians[t]))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{themes[t].Id,-16} {medians[t],8:F1} {medians[t] / medianTheme,9:F2} {processors[t],8:F1} {processors[t] / medianProcessor,9:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"median theme",-16} {medianTheme,8:F1} {1,9:F2} {medianProcessor,8:F1} {1,9:F2}"));
        Console.WriteLine($"load after: {Load()}; {rounds} rounds");
        return 0;
    }

    private static double Median(List<double> values) => Median(values.ToArray());

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}
