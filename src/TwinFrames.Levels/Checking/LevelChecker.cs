using System.Globalization;
using System.Numerics;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Checking;

/// <summary>
/// Paints a level and checks that it is fair: every change lies inside a marker, every marker covers a visible
/// change, markers keep apart and clear of the edges, few differences are colour alone, none is in hue alone and,
/// after the early levels, none takes a whole object away
/// (see <see cref="FairnessRules"/>); and the rules the game itself relies on (<see cref="CatalogueRules"/>).
/// </summary>
public static class LevelChecker
{
    public static IReadOnlyList<CheckProblem> Check(LevelCatalogue catalogue)
    {
        var reports = Inspect(catalogue);
        return reports.SelectMany(r => r.Problems).Concat(DifficultyCurve.Problems(reports)).ToList();
    }

    /// <summary>Every level of the catalogue checked, with the visibility of its differences.</summary>
    public static IReadOnlyList<LevelReport> Inspect(LevelCatalogue catalogue) =>
        catalogue.Levels.Select(level => Inspect(level.Definition, level.LevelNumber, level.FileName)).ToList();

    public static IReadOnlyList<CheckProblem> Check(LevelDefinition level, int levelNumber, string fileName) =>
        Inspect(level, levelNumber, fileName).Problems;

    public static LevelReport Inspect(LevelDefinition level, int levelNumber, string fileName)
    {
        var problems = new List<CheckProblem>();
        void Add(int? marker, string message) => problems.Add(new CheckProblem(levelNumber, fileName, marker, message));

        problems.AddRange(CatalogueRules.Check(level, levelNumber, fileName));

        CheckSpacing(level.Markers, Add);
        CheckRecolours(level, Add);
        CheckRemovals(level, levelNumber, Add);

        PicturePair pair;
        try
        {
            pair = LevelPainter.Paint(level, FairnessRules.CheckWidth, FairnessRules.CheckHeight);
        }
        catch (InvalidDataException e)
        {
            Add(null, e.Message);
            return new LevelReport(levelNumber, fileName, problems, []);
        }
        var measure = Measure(level, pair);
        double minPixels = FairnessRules.MinChangeFraction * measure.Area;
        for (int m = 0; m < level.Markers.Count; m++)
        {
            var (changed, light) = (measure.ChangedInside[m], measure.LightInside[m]);
            if (changed == 0)
            {
                Add(m + 1, "covers no visible change");
                continue;
            }
            if (changed < minPixels)
            {
                Add(m + 1, Invariant($"covers too small a change: {Percent(changed, measure.Area)} of the picture, {FairnessRules.MinChangeFraction * 100:0.##}% needed"));
            }
            if (light < minPixels && light < FairnessRules.MinLightnessShare * changed)
            {
                Add(m + 1, Invariant($"the difference is in colour alone: its lightness changes on {light * 100.0 / changed:0}% of it ({FairnessRules.MinLightnessShare * 100:0}% needed, or a shape change); colour-blind players may not see it"));
            }
        }
        foreach (var spot in measure.Unmarked)
        {
            Add(null, Invariant($"a change of {spot.Pixels} pixels ({Percent(spot.Pixels, measure.Area)} of the picture) around ({spot.Center.X:0.00}, {spot.Center.Y:0.00}) is inside no marker"));
        }
        var visibility = Enumerable.Range(0, level.Markers.Count)
            .Select(m => DifficultyCurve.Visibility(measure.ChangedInside[m], measure.LightnessInside[m], measure.Area))
            .ToArray();
        return new LevelReport(levelNumber, fileName, problems, visibility);
    }

    /// <summary>Markers neither overlap nor touch, and their outlines stay inside the picture with room for the drawn line.</summary>
    private static void CheckSpacing(IReadOnlyList<LevelMarker> markers, Action<int?, string> add)
    {
        for (int i = 0; i < markers.Count; i++)
        {
            for (int j = i + 1; j < markers.Count; j++)
            {
                if (markers[i].Overlaps(markers[j]))
                    add(i + 1, $"overlaps marker {j + 1}");
                else if (MarkerFitter.TooClose(markers[i], markers[j]))
                    add(i + 1, Invariant($"touches marker {j + 1}: outlines keep a gap of {MarkerFitter.Gap:0.##}"));
            }
        }
        for (int i = 0; i < markers.Count; i++)
        {
            if (!ClearOfEdges(markers[i]))
                add(i + 1, Invariant($"reaches the picture's edge: its outline must stay {FairnessRules.EdgeMargin:0.##} inside"));
        }
    }

    internal static bool ClearOfEdges(LevelMarker marker)
    {
        float halfWidth = DesignSpace.LocalWidth / 2 - FairnessRules.EdgeMargin, halfHeight = DesignSpace.LocalHeight / 2 - FairnessRules.EdgeMargin;
        return marker.Outline().All(p => Math.Abs(p.X) <= halfWidth && Math.Abs(p.Y) <= halfHeight);
    }

    /// <summary>A level leans on shapes and details, not on colour: only a few of its differences may be a change of colour alone.</summary>
    private static void CheckRecolours(LevelDefinition level, Action<int?, string> add)
    {
        if (level.Pictures is not VectorPictures vector || vector.Edits.Count == 0)
            return;
        var plain = PlainRecolours(vector.Scene, vector.Edits, level.Markers);
        if (plain.Count > FairnessRules.MaxPlainRecolours)
            add(null, $"{plain.Count} differences are plain recolours (markers {string.Join(", ", plain.Select(m => m + 1))}); at most {FairnessRules.MaxPlainRecolours} per level");
    }

    /// <summary>An object that is simply gone is found at a glance, so only the early levels may take one away.</summary>
    private static void CheckRemovals(LevelDefinition level, int levelNumber, Action<int?, string> add)
    {
        if (levelNumber <= FairnessRules.LastRemovalLevel || level.Pictures is not VectorPictures vector || vector.Edits.Count == 0)
            return;
        var after = SceneEditor.Apply(vector.Scene, vector.Edits);
        foreach (var edit in vector.Edits)
        {
            if (!SceneEdits.RemovesWholeObject(vector.Scene, edit))
                continue;
            int marker = MarkerOf(vector.Scene, after, edit, level.Markers);
            add(marker < 0 ? null : marker + 1, Invariant($"takes away a whole object ({((RemoveEdit)edit).Target}); only levels up to {FairnessRules.LastRemovalLevel} may, later ones change shapes and details"));
        }
    }

    /// <summary>Markers (0-based) whose edits only change colours; each edit belongs to the marker around the middle of what it touches.</summary>
    internal static List<int> PlainRecolours(VectorScene scene, IReadOnlyList<SceneEdit> edits, IReadOnlyList<LevelMarker> markers)
    {
        var after = SceneEditor.Apply(scene, edits);
        var recolourOnly = new bool?[markers.Count];
        foreach (var edit in edits)
        {
            int m = MarkerOf(scene, after, edit, markers);
            if (m >= 0)
                recolourOnly[m] = (recolourOnly[m] ?? true) && edit is RecolorEdit;
        }
        return Enumerable.Range(0, markers.Count).Where(m => recolourOnly[m] == true).ToList();
    }

    /// <summary>The marker (0-based) around the middle of what the edit touches, before and after; -1 when none is.</summary>
    private static int MarkerOf(VectorScene scene, VectorScene after, SceneEdit edit, IReadOnlyList<LevelMarker> markers)
    {
        var bounds = DesignRect.Empty;
        foreach (var id in SceneEdits.Targets(edit))
        {
            bounds = bounds.Union(SceneGeometry.WorldBounds(scene, id) ?? DesignRect.Empty);
            bounds = bounds.Union(SceneGeometry.WorldBounds(after, id) ?? DesignRect.Empty);
        }
        if (bounds.IsEmpty)
            return -1;
        var centre = DesignSpace.ToLocal(bounds.Center);
        for (int m = 0; m < markers.Count; m++)
        {
            if (markers[m].Contains(centre))
                return m;
        }
        return -1;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static string Percent(int pixels, int area) => (pixels * 100.0 / area).ToString("0.###", CultureInfo.InvariantCulture) + "%";

    internal sealed record UnmarkedSpot(int Pixels, Vector2 Center);

    internal sealed record Measurement(int Area, int[] ChangedInside, int[] LightInside, double[] LightnessInside, List<UnmarkedSpot> Unmarked);

    /// <summary>Changed pixels inside each marker, those that change in lightness, and the changes outside every marker.</summary>
    internal static Measurement Measure(LevelDefinition level, PicturePair pair)
    {
        int w = pair.First.Width, h = pair.First.Height;
        bool photo = level.Pictures is ImagePairPictures;
        var map = photo
            ? DifferenceMap.Compute(DifferenceMap.Smooth(pair.First), DifferenceMap.Smooth(pair.Second), FairnessRules.PhotoTolerance)
            : DifferenceMap.Compute(pair.First, pair.Second, FairnessRules.ColorTolerance);
        map.RemoveIsolated(photo ? FairnessRules.MinNeighbours + 1 : FairnessRules.MinNeighbours);
        var markers = level.Markers;
        var changedInside = new int[markers.Count];
        var lightInside = new int[markers.Count];
        var lightnessInside = new double[markers.Count];
        var outside = new bool[map.Area];
        // Pixel bounds of each marker make the per-pixel test cheap.
        var boxes = markers.Select(m =>
        {
            var pts = m.Outline(32).Select(p => DesignSpace.LocalToPixel(p, w, h)).ToArray();
            return (MinX: pts.Min(p => p.X) - 1, MaxX: pts.Max(p => p.X) + 1, MinY: pts.Min(p => p.Y) - 1, MaxY: pts.Max(p => p.Y) + 1);
        }).ToArray();
        for (int i = 0; i < map.Area; i++)
        {
            if (!map.Changed[i])
                continue;
            int x = i % w, y = i / w;
            var local = DesignSpace.PixelToLocal(x, y, w, h);
            bool inside = false;
            for (int m = 0; m < markers.Count; m++)
            {
                var b = boxes[m];
                if (x < b.MinX || x > b.MaxX || y < b.MinY || y > b.MaxY || !markers[m].Contains(local))
                    continue;
                inside = true;
                changedInside[m]++;
                lightnessInside[m] += map.DeltaLightness[i];
                if (map.DeltaLightness[i] >= FairnessRules.MinLightnessStep)
                    lightInside[m]++;
            }
            outside[i] = !inside;
        }
        var unmarked = DifferenceMap.Components(outside, w, h)
            .Where(c => c.Count >= FairnessRules.MinUnmarkedPixels)
            .OrderByDescending(c => c.Count)
            .Select(c =>
            {
                var sum = c.Aggregate(Vector2.Zero, (acc, i) => acc + new Vector2(i % w, i / w));
                var centre = sum / c.Count;
                return new UnmarkedSpot(c.Count, DesignSpace.PixelToLocal(centre.X, centre.Y, w, h));
            })
            .ToList();
        return new Measurement(map.Area, changedInside, lightInside, lightnessInside, unmarked);
    }
}
