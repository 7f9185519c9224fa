namespace TwinFrames.Levels.Checking;

/// <summary>What the check found in one level: its problems and the visibility of each difference, in marker order.</summary>
public sealed record LevelReport(int Level, string File, IReadOnlyList<CheckProblem> Problems, IReadOnlyList<double> Differences)
{
    /// <summary>The level's visibility: the sum over its differences (see <see cref="DifficultyCurve"/>).</summary>
    public double Visibility => Differences.Sum();
}
