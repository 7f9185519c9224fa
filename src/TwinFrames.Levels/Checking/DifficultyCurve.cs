using System.Globalization;

namespace TwinFrames.Levels.Checking;

/// <summary>
/// How easy the differences are to see. A difference's visibility is the part of the picture it changes (in
/// percent) weighted by its lightness contrast (mean CIE L* step over 50), so a 1% change at a contrast of 50 scores 1;
/// a level's visibility is the sum over its differences. Lower is harder, and the game must get harder.
/// </summary>
public static class DifficultyCurve
{
    /// <summary>The level range the late levels are compared with: the first ordinary levels after the tutorial.</summary>
    public const int EarlyFirst = 2;

    public const int EarlyLast = 10;

    /// <summary>From this level on, no level may be as easy as the early ones on average.</summary>
    public const int LateFirst = 31;

    public static double Visibility(int changedPixels, double lightnessSum, int area) =>
        changedPixels == 0 ? 0 : changedPixels * 100.0 / area * (lightnessSum / changedPixels / 50.0);

    /// <summary>Late levels that are as easy as the early average, as problems; nothing when the catalogue is too short to tell.</summary>
    public static IReadOnlyList<CheckProblem> Problems(IReadOnlyList<LevelReport> levels)
    {
        var early = levels.Where(l => l.Level is >= EarlyFirst and <= EarlyLast).ToList();
        if (early.Count == 0)
            return [];
        double average = early.Average(l => l.Visibility);
        return levels
            .Where(l => l.Level >= LateFirst && l.Visibility >= average)
            .Select(l => new CheckProblem(l.Level, l.File, null, string.Create(CultureInfo.InvariantCulture,
                $"as easy as the early levels: visibility {l.Visibility:0.00}, the average of levels {EarlyFirst}-{EarlyLast} is {average:0.00}")))
            .ToList();
    }

    /// <summary>The curve by decade of levels (1-10, 11-20, ...): mean, lowest and highest level visibility, and the mean per difference.</summary>
    public static IReadOnlyList<string> Report(IReadOnlyList<LevelReport> levels) =>
        levels
            .GroupBy(l => (l.Level - 1) / 10)
            .OrderBy(g => g.Key)
            .Select(g => string.Create(CultureInfo.InvariantCulture,
                $"levels {g.Key * 10 + 1,3}-{g.Key * 10 + 10,-3}  visibility mean {g.Average(l => l.Visibility),6:0.00}  min {g.Min(l => l.Visibility),6:0.00}  max {g.Max(l => l.Visibility),6:0.00}  per difference {g.SelectMany(l => l.Differences).DefaultIfEmpty().Average(),5:0.00}"))
            .ToList();
}
