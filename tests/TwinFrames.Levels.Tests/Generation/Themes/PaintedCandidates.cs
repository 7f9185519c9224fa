using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests.Generation.Themes;

/// <summary>Paints each candidate of a theme's scene small and says which ones a player could not see or a marker could not hold.</summary>
internal static class PaintedCandidates
{
    private const int Width = 320, Height = 240;

    /// <summary>Channel steps this small are anti-aliasing, not a change a player sees.</summary>
    private const int Noise = 24;

    public static List<string> Problems(ThemeScene built)
    {
        var problems = new List<string>();
        var first = ScenePainter.Paint(built.Scene, Width, Height);
        // Forty design units from the edge, less a pixel for anti-aliasing.
        int margin = (int)(40 * Width / DesignSpace.Width) - 1;
        foreach (var candidate in built.Candidates)
        {
            var second = ScenePainter.Paint(SceneEditor.Apply(built.Scene, candidate.Edits), Width, Height);
            int left = Width, top = Height, right = -1, bottom = -1;
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int i = (y * Width + x) * 4;
                    int step = Math.Abs(first.Pixels[i] - second.Pixels[i]) + Math.Abs(first.Pixels[i + 1] - second.Pixels[i + 1])
                        + Math.Abs(first.Pixels[i + 2] - second.Pixels[i + 2]);
                    if (step <= Noise)
                        continue;
                    left = Math.Min(left, x);
                    top = Math.Min(top, y);
                    right = Math.Max(right, x);
                    bottom = Math.Max(bottom, y);
                }
            }
            if (right < 0)
                problems.Add($"\"{candidate.Description}\" changes nothing");
            else if (left < margin || top < margin || right >= Width - margin || bottom >= Height - margin)
                problems.Add($"\"{candidate.Description}\" changes pixels near the edge ({left},{top})-({right},{bottom})");
        }
        return problems;
    }
}
