namespace TwinFrames.Levels.Tests;

internal static class RepositoryPaths
{
    /// <summary>The repository's root, found by walking up from the test's folder to the solution file.</summary>
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "TwinFrames.slnx")))
                return d.FullName;
        }
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    public static string ShippedLevels() => Path.Combine(Root(), "src", "TwinFrames.Game", "Content", "levels");
}
