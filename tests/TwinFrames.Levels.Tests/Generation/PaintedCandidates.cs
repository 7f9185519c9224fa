using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;
using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests.Generation;

/// <summary>Paints each candidate of a theme's scene small and says which ones a player could not see or a marker could not hold.</summary>
internal static class PaintedCandidates
{
    private const int Width = 320, Height = 240;

    /// <summary>One line per candidate that changes nothing, changes pixels outside the marker fitted around what it touches, or comes nearer than 40 design units to an edge.</summary>
    public static IReadOnlyList<string> Problems(ThemeScene built)
    {
        var first = ScenePainter.Paint(built.Scene, Width, Height);
        var found = new List<string>[built.Candidates.Count];
        Parallel.For(0, found.Length, c => found[c] = Problems(built, first, built.Candidates[c]));
        return found.SelectMany(p => p).ToArray();
    }

    private static List<string> Problems(ThemeScene built, RgbaImage first, DifferenceCandidate candidate)
    {
        var problems = new List<string>();
        // Forty design units from the edge, less a pixel for anti-aliasing.
        int margin = (int)(40 * Width / DesignSpace.Width) - 1;
        {
            var second = ScenePainter.Paint(SceneEditor.Apply(built.Scene, candidate.Edits), Width, Height);
            // The checker's own idea of a visible change, so that anti-aliasing along unchanged edges does not count.
            var map = DifferenceMap.Compute(first, second, FairnessRules.ColorTolerance);
            map.RemoveIsolated(FairnessRules.MinNeighbours);
            var area = ThemeMargins.Area(built.Scene, candidate);
            var marker = area.IsEmpty ? null : MarkerFitter.Fit(area);
            int left = Width, top = Height, right = -1, bottom = -1, inside = 0, outside = 0;
            for (int i = 0; i < map.Area; i++)
            {
                if (!map.Changed[i])
                    continue;
                int x = i % Width, y = i / Width;
                left = Math.Min(left, x);
                top = Math.Min(top, y);
                right = Math.Max(right, x);
                bottom = Math.Max(bottom, y);
                if (marker?.Contains(DesignSpace.PixelToLocal(x, y, Width, Height)) == true)
                    inside++;
                else
                    outside++;
            }
            string name = $"\"{candidate.Description}\"";
            if (right < 0)
                problems.Add($"{name} changes nothing");
            else if (inside == 0)
                problems.Add($"{name} changes nothing where its marker is");
            else if (outside > 0)
                problems.Add($"{name} changes {outside} pixels outside its marker");
            if (right >= 0 && (left < margin || top < margin || right >= Width - margin || bottom >= Height - margin))
                problems.Add($"{name} changes pixels near the edge ({left},{top})-({right},{bottom})");
        }
        return problems;
    }
}
