using System.Numerics;
using System.Text;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;
using TwinFrames.Levels.Json;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation;

/// <summary>
/// Writes levels from themes: builds a theme's scene, measures each candidate difference by painting it,
/// picks as many as the level number asks for (larger ones early, subtler ones later, never touching),
/// fits a marker to each and keeps the level only if it passes <see cref="LevelChecker"/>.
/// The same seed gives the same files byte for byte.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Candidates are measured at this size; a quarter of the check size is plenty to rank them.</summary>
    private const int EvalWidth = 400;
    private const int EvalHeight = 300;
    private const int Attempts = 48;

    /// <summary>Ranks a change of colour alone behind a shape or detail change of the same size.</summary>
    private const double RecolourPenalty = 0.5;

    /// <summary>Number of differences of a level: the tutorial has 3, then 5, 6 and 7 as the game goes on.</summary>
    public static int DifferencesFor(int levelNumber) => levelNumber switch
    {
        1 => 3,
        <= 10 => 5,
        <= 30 => 6,
        _ => 7,
    };

    /// <summary>The visible size (part of the picture's area) the differences of a level aim at.</summary>
    public static double TargetSize(int levelNumber) =>
        levelNumber <= 1 ? 0.03 : Math.Max(0.0042, 0.022 * Math.Pow(0.9618, levelNumber - 2));

    /// <summary>
    /// The most a level's differences may show together (see <see cref="DifficultyCurve"/>): late levels stay clearly
    /// below the early ones, and a little lower with every level.
    /// </summary>
    public static double MaxVisibility(int levelNumber) =>
        levelNumber < DifficultyCurve.LateFirst ? double.PositiveInfinity : 2.9 * Math.Pow(0.996, levelNumber - DifficultyCurve.LateFirst);

    public static string FileNameFor(int levelNumber, int count) =>
        "level" + levelNumber.ToString(count >= 100 ? "000" : "00", System.Globalization.CultureInfo.InvariantCulture) + ".json";

    /// <summary>Generates <paramref name="count"/> levels and writes them with a catalogue.json into <paramref name="directory"/>.</summary>
    public static IReadOnlyList<string> WriteCatalogue(string directory, ulong seed, int count, IReadOnlyList<ILevelTheme>? themes = null)
    {
        Directory.CreateDirectory(directory);
        var names = new List<string>();
        for (int n = 1; n <= count; n++)
        {
            var level = Generate(seed, n, themes ?? ThemeRegistry.All);
            var name = FileNameFor(n, count);
            LevelFile.Write(Path.Combine(directory, name), level);
            names.Add(name);
        }
        CatalogueFile.Write(directory, 0, MarkerLook.Default, names);
        return names;
    }

    /// <summary>Level <paramref name="levelNumber"/> of the catalogue of this seed; the themes take turns.</summary>
    /// <exception cref="InvalidOperationException">No attempt gave a level that passes the check.</exception>
    public static LevelDefinition Generate(ulong seed, int levelNumber, IReadOnlyList<ILevelTheme> themes)
    {
        if (themes.Count == 0)
            throw new ArgumentException("no themes", nameof(themes));
        var theme = themes[(levelNumber - 1) % themes.Count];
        var failures = new List<string>();
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var random = ThemeRandom.Derive(seed, (ulong)levelNumber * 1000 + (ulong)attempt);
            var built = theme.Build(random.Fork());
            var level = TryBuild(theme.Id, built, levelNumber, random.Fork(), out var why);
            if (level is not null)
                return level;
            failures.Add(why!);
        }
        throw new InvalidOperationException($"level {levelNumber} ({theme.Id}): no fair level in {Attempts} attempts: {string.Join("; ", failures.Distinct())}");
    }

    private sealed record Measured(DifferenceCandidate Candidate, IReadOnlyList<SceneEdit> Edits, LevelMarker Marker, double Size, double Visibility, HashSet<string> Touches, bool WholeRemoval)
    {
        public bool RecolourOnly { get; } = SceneEdits.RecolourOnly(Edits);
    }

    private static LevelDefinition? TryBuild(string themeId, ThemeScene built, int levelNumber, ThemeRandom random, out string? why)
    {
        var (scene, candidateEdits) = Quantize(built);
        var measured = MeasureAll(scene, built.Candidates, candidateEdits);
        int wanted = DifferencesFor(levelNumber);
        var chosen = Choose(measured, levelNumber, wanted, random);
        if (chosen.Count < wanted)
        {
            why = $"only {chosen.Count} of {wanted} fair, separate differences";
            return null;
        }

        double visibility = chosen.Sum(c => c.Visibility);
        if (visibility > MaxVisibility(levelNumber))
        {
            why = $"too easy: visibility {visibility:0.00}, at most {MaxVisibility(levelNumber):0.00} at this level";
            return null;
        }

        // Hints and the tutorial go through markers in file order; mix it so that it follows no pattern.
        random.Shuffle(chosen);
        var edits = chosen.SelectMany(c => c.Edits).ToArray();
        var markers = chosen.Select(c => c.Marker with { Note = c.Candidate.Description }).ToArray();
        var level = RoundTrip(new LevelDefinition(new VectorPictures(scene, edits), markers) { Theme = themeId });
        var problems = LevelChecker.Check(level, levelNumber, FileNameFor(levelNumber, 1));
        if (problems.Count > 0)
        {
            why = problems[0].Message;
            return null;
        }
        why = null;
        return level;
    }

    /// <summary>The scene and edits as the level file will hold them (numbers rounded), so that what is measured is what is played.</summary>
    private static (VectorScene Scene, IReadOnlyList<SceneEdit>[] Edits) Quantize(ThemeScene built)
    {
        var all = built.Candidates.SelectMany(c => c.Edits).ToArray();
        var dummy = new LevelMarker(Vector2.Zero, 0, Vector2.One, new CircleCollider(1));
        var level = RoundTrip(new LevelDefinition(new VectorPictures(built.Scene, all), [dummy]));
        var pictures = (VectorPictures)level.Pictures;
        var result = new IReadOnlyList<SceneEdit>[built.Candidates.Count];
        int at = 0;
        for (int i = 0; i < result.Length; i++)
        {
            int n = built.Candidates[i].Edits.Count;
            result[i] = pictures.Edits.Skip(at).Take(n).ToArray();
            at += n;
        }
        return (pictures.Scene, result);
    }

    private static LevelDefinition RoundTrip(LevelDefinition level)
    {
        var bytes = Encoding.UTF8.GetBytes(LevelFile.Serialize(level));
        var sink = new JsonProblems("generated", []);
        return LevelJson.Read(bytes, sink) ?? throw new InvalidOperationException("the generator wrote a level it cannot read");
    }

    private static List<Measured> MeasureAll(VectorScene scene, IReadOnlyList<DifferenceCandidate> candidates, IReadOnlyList<SceneEdit>[] edits)
    {
        var basePicture = ScenePainter.Paint(scene, EvalWidth, EvalHeight);
        var results = new Measured?[candidates.Count];
        Parallel.For(0, candidates.Count, i => results[i] = Measure(scene, basePicture, candidates[i], edits[i]));
        return results.Where(r => r is not null).Select(r => r!).ToList();
    }

    private static Measured? Measure(VectorScene scene, RgbaImage basePicture, DifferenceCandidate candidate, IReadOnlyList<SceneEdit> edits)
    {
        VectorScene edited;
        try
        {
            edited = SceneEditor.Apply(scene, edits);
        }
        catch (SceneEditException)
        {
            return null;
        }
        var region = Region(scene, edited, edits).Intersect(new DesignRect(0, 0, DesignSpace.Width, DesignSpace.Height));
        if (region.IsEmpty)
            return null;
        var marker = MarkerFitter.Fit(region);
        if (!LevelChecker.ClearOfEdges(marker))
            return null;
        var level = new LevelDefinition(new VectorPictures(scene, edits), [marker]);
        var pair = new PicturePair(basePicture, ScenePainter.Paint(edited, EvalWidth, EvalHeight));
        var m = LevelChecker.Measure(level, pair);
        int changed = m.ChangedInside[0], light = m.LightInside[0];
        double minPixels = FairnessRules.MinChangeFraction * m.Area;
        // Stay well clear of the check's limits, so that painting at another size cannot tip a difference over.
        bool fair = changed >= 1.6 * minPixels
            && (light >= 1.5 * minPixels || light >= (FairnessRules.MinLightnessShare + 0.15) * changed)
            && m.Unmarked.Count == 0;
        if (!fair)
            return null;
        var touches = new HashSet<string>(StringComparer.Ordinal);
        foreach (var edit in edits)
            Touch(scene, edited, edit, touches);
        return new Measured(candidate, edits, marker, (double)changed / m.Area, DifficultyCurve.Visibility(changed, m.LightnessInside[0], m.Area), touches,
            edits.Any(e => SceneEdits.RemovesWholeObject(scene, e)));
    }

    /// <summary>Where an edit can change pixels: the target's bounds before and after, in design units.</summary>
    private static DesignRect Region(VectorScene before, VectorScene after, IReadOnlyList<SceneEdit> edits)
    {
        var region = DesignRect.Empty;
        foreach (var edit in edits)
        {
            foreach (var id in Ids(edit))
            {
                region = region.Union(SceneGeometry.WorldBounds(before, id) ?? DesignRect.Empty);
                region = region.Union(SceneGeometry.WorldBounds(after, id) ?? DesignRect.Empty);
            }
        }
        return region;
    }

    private static IEnumerable<string> Ids(SceneEdit edit) => SceneEdits.Targets(edit);

    /// <summary>Ids of every node an edit concerns, with their groups and parts, so that two picked differences never share an object.</summary>
    private static void Touch(VectorScene before, VectorScene after, SceneEdit edit, HashSet<string> touches)
    {
        foreach (var id in Ids(edit))
        {
            touches.Add(id);
            foreach (var scene in new[] { before, after })
            {
                if (SceneGeometry.Find(scene, id) is { } found)
                {
                    foreach (var inner in SceneGeometry.AllNodes(new VectorScene(default, [found.Node])))
                    {
                        if (inner.Id is not null)
                            touches.Add(inner.Id);
                    }
                }
                foreach (var ancestor in Ancestors(scene.Nodes, id))
                    touches.Add(ancestor);
            }
        }
        if (edit is AddEdit add)
        {
            if (add.Parent is not null)
                touches.Add("parent:" + add.Parent);
            if (add.Before is not null)
                touches.Add(add.Before);
        }
    }

    /// <summary>Ids of the groups that hold the node, leaving out the top-level layers, which hold everything.</summary>
    private static List<string> Ancestors(IReadOnlyList<SceneNode> nodes, string id)
    {
        var path = new List<GroupNode>();
        bool Walk(IReadOnlyList<SceneNode> list)
        {
            foreach (var node in list)
            {
                if (node.Id == id)
                    return true;
                if (node is GroupNode g)
                {
                    path.Add(g);
                    if (Walk(g.Children))
                        return true;
                    path.RemoveAt(path.Count - 1);
                }
            }
            return false;
        }
        return Walk(nodes) ? path.Skip(1).Where(g => g.Id is not null).Select(g => g.Id!).ToList() : [];
    }

    private static List<Measured> Choose(List<Measured> measured, int levelNumber, int wanted, ThemeRandom random)
    {
        double target = TargetSize(levelNumber);
        List<(Measured M, double Score)> ranked;
        if (levelNumber == 1)
        {
            // The tutorial wants three plain, big differences: things that appear, vanish or change colour.
            ranked = measured
                .Where(m => m.Size >= 0.012)
                .Select(m => (m, -m.Size * (1 + random.NextDouble() * 0.6) - (m.Candidate.Kind is DifferenceKind.Remove or DifferenceKind.Add or DifferenceKind.Recolor ? 1 : 0)))
                .ToList();
        }
        else
        {
            ranked = measured
                .Where(m => m.Size >= target * 0.3 && m.Size <= Math.Max(0.12, target * 6)
)
                .Select(m => (m, Math.Abs(Math.Log(m.Size / target)) + random.NextDouble() * 0.9 + (m.RecolourOnly ? RecolourPenalty : 0)))
                .ToList();
        }
        ranked.Sort((a, b) => a.Score.CompareTo(b.Score));

        // Sixths of the picture, so that the differences spread over it instead of crowding one corner.
        static int Zone(LevelMarker m) => (m.Position.X < -8f / 3 ? 0 : m.Position.X < 8f / 3 ? 1 : 2) + (m.Position.Y > 0 ? 0 : 3);

        var chosen = new List<Measured>();
        // A whole object gone is seen at a glance: later levels take away parts at most (a window, a crate, the snow on a roof).
        bool late = levelNumber > FairnessRules.LastRemovalLevel;
        foreach (int kindLimit in new[] { 2, 3, wanted, wanted + 1 })
        {
            int zoneLimit = Math.Min(kindLimit, wanted);
            foreach (var (m, _) in ranked)
            {
                if (chosen.Count >= wanted)
                    break;
                // Two clouds gone in one level is dull, three people turned round samey: only details and additions may come three times.
                int sameKind = chosen.Count(c => c.Candidate.Kind == m.Candidate.Kind);
                if (chosen.Contains(m) || sameKind >= kindLimit || (sameKind >= 2 && m.Candidate.Kind is not (DifferenceKind.Detail or DifferenceKind.Add))
                    || (m.RecolourOnly && chosen.Count(c => c.RecolourOnly) >= FairnessRules.MaxPlainRecolours)
                    || (late && m.WholeRemoval)
                    || chosen.Any(c => (c.Candidate.Idea ?? c.Candidate.Description) == (m.Candidate.Idea ?? m.Candidate.Description))
                    || chosen.Count(c => Zone(c.Marker) == Zone(m.Marker)) >= zoneLimit)
                    continue;
                if (chosen.Any(c => c.Touches.Overlaps(m.Touches) || MarkerFitter.TooClose(c.Marker, m.Marker)))
                    continue;
                chosen.Add(m);
            }
        }
        return chosen;
    }
}
