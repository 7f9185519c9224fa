using TwinFrames.Levels.Catalogue;

namespace TwinFrames.Levels.Json;

/// <summary>Collects the problems of one file.</summary>
internal sealed class JsonProblems(string file, List<LevelProblem> sink)
{
    public string File { get; } = file;

    public int Count { get; private set; }

    public void Add(string path, string message)
    {
        sink.Add(new LevelProblem(File, path, message));
        Count++;
    }

    public static string Child(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    public static string Index(string path, int index) => $"{path}[{index}]";
}
