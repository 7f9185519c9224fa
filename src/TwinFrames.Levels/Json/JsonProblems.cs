using TwinFrames.Levels.Catalogue;

namespace TwinFrames.Levels.Json;

/// <summary>Collects the problems of one file.</summary>
internal sealed class JsonProblems(string file, List<LevelProblem> sink)
{
    private readonly int _first = sink.Count;

    public string File { get; } = file;

    public int Count { get; private set; }

    public void Add(string path, string message)
    {
        sink.Add(new LevelProblem(File, path, message));
        Count++;
    }

    /// <summary>Forgets this file's problems, for a file found unreadable as a whole after some were reported.</summary>
    public void Clear()
    {
        sink.RemoveRange(_first, sink.Count - _first);
        Count = 0;
    }

    public static string Child(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    public static string Index(string path, int index) => $"{path}[{index}]";
}
