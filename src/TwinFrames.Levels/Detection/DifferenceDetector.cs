using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Detection;

/// <summary>
/// Finds the differences between two pictures of the same scene: pixels that change beyond the tolerance,
/// grouped when close, specks dropped, one marker fitted to each group; markers that would touch are merged.
/// Pictures are compared at the check size, so that what is detected is what the check sees.
/// </summary>
public static class DifferenceDetector
{
    public static IReadOnlyList<DetectedDifference> Detect(string firstPath, string secondPath, DetectorOptions? options = null) =>
        Detect(
            ImageFiles.DecodePicture(firstPath, FairnessRules.CheckWidth, FairnessRules.CheckHeight),
            ImageFiles.DecodePicture(secondPath, FairnessRules.CheckWidth, FairnessRules.CheckHeight),
            options);

    /// <summary>Differences between two pictures (each the whole 16 x 12 picture, of equal size).</summary>
    public static IReadOnlyList<DetectedDifference> Detect(RgbaImage first, RgbaImage second, DetectorOptions? options = null)
    {
        options ??= new DetectorOptions();
        if (first.Width != second.Width || first.Height != second.Height)
            throw new ArgumentException("the two pictures differ in size");
        int w = first.Width, h = first.Height;
        var map = DifferenceMap.Compute(DifferenceMap.Smooth(first), DifferenceMap.Smooth(second), options.Tolerance);
        map.RemoveIsolated(3);

        int reach = Math.Max(1, (int)MathF.Round(options.GroupDistance / DesignSpace.LocalWidth * w / 2));
        var grouped = Dilate(map.Changed, w, h, reach);
        double minPixels = options.MinSpeckFraction * w * h;
        float toDesignX = DesignSpace.Width / w, toDesignY = DesignSpace.Height / h;

        var regions = new List<(DesignRect Rect, int Pixels)>();
        foreach (var component in DifferenceMap.Components(grouped, w, h))
        {
            int pixels = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
            foreach (int i in component)
            {
                if (!map.Changed[i])
                    continue;
                pixels++;
                int x = i % w, y = i / w;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
            if (pixels < minPixels)
                continue;
            regions.Add((new DesignRect(minX * toDesignX, minY * toDesignY, (maxX + 1) * toDesignX, (maxY + 1) * toDesignY), pixels));
        }

        // Two differences whose markers would touch are shown as one, since a player cannot tell them apart.
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < regions.Count && !merged; i++)
            {
                for (int j = i + 1; j < regions.Count && !merged; j++)
                {
                    if (!MarkerFitter.TooClose(MarkerFitter.Fit(regions[i].Rect), MarkerFitter.Fit(regions[j].Rect)))
                        continue;
                    regions[i] = (regions[i].Rect.Union(regions[j].Rect), regions[i].Pixels + regions[j].Pixels);
                    regions.RemoveAt(j);
                    merged = true;
                }
            }
        }

        return regions
            .OrderBy(r => r.Rect.Top).ThenBy(r => r.Rect.Left)
            .Select(r => new DetectedDifference(MarkerFitter.Fit(r.Rect), r.Rect, (double)r.Pixels / (w * h)))
            .ToArray();
    }

    private static bool[] Dilate(bool[] mask, int w, int h, int reach)
    {
        var rows = new bool[mask.Length];
        for (int y = 0; y < h; y++)
        {
            int last = int.MinValue / 2;
            for (int x = 0; x < w; x++)
            {
                if (mask[y * w + x])
                    last = x;
                if (x - last <= reach)
                    rows[y * w + x] = true;
            }
            last = int.MaxValue / 2;
            for (int x = w - 1; x >= 0; x--)
            {
                if (mask[y * w + x])
                    last = x;
                if (last - x <= reach)
                    rows[y * w + x] = true;
            }
        }
        var result = new bool[mask.Length];
        for (int x = 0; x < w; x++)
        {
            int last = int.MinValue / 2;
            for (int y = 0; y < h; y++)
            {
                if (rows[y * w + x])
                    last = y;
                if (y - last <= reach)
                    result[y * w + x] = true;
            }
            last = int.MaxValue / 2;
            for (int y = h - 1; y >= 0; y--)
            {
                if (rows[y * w + x])
                    last = y;
                if (last - y <= reach)
                    result[y * w + x] = true;
            }
        }
        return result;
    }
}
