using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests.Generation.Themes;

/// <summary>Checks a theme's candidates on small paintings, quick enough to run for several seeds.</summary>
internal static class ThemeChecks
{
    private const int Width = 200, Height = 150;

    /// <summary>The first picture a process paints can differ from later ones by a few levels along some edges.</summary>
    private const int Noise = 12;

    /// <summary>One line per candidate that changes nothing or comes nearer than 40 design units to the picture's edge.</summary>
    public static IEnumerable<string> CandidateProblems(ThemeScene built)
    {
        var first = ScenePainter.Paint(built.Scene, Width, Height);
        // Anti-aliasing may reach one pixel beyond the outline.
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
                    if (Math.Abs(first.Pixels[i] - second.Pixels[i]) + Math.Abs(first.Pixels[i + 1] - second.Pixels[i + 1]) + Math.Abs(first.Pixels[i + 2] - second.Pixels[i + 2]) <= Noise)
                        continue;
                    left = Math.Min(left, x);
                    top = Math.Min(top, y);
                    right = Math.Max(right, x);
                    bottom = Math.Max(bottom, y);
                }
            }
            if (right < 0)
                yield return $"\"{candidate.Description}\" changes nothing";
            else if (left < margin || top < margin || right >= Width - margin || bottom >= Height - margin)
                yield return $"\"{candidate.Description}\" changes pixels near the edge ({left},{top})-({right},{bottom})";
        }
    }
}
