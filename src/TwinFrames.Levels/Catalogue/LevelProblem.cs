namespace TwinFrames.Levels.Catalogue;

/// <summary>One thing wrong with a catalogue or level file: the file (as the catalogue names it), the field's JSON path, and what is wrong.</summary>
public sealed record LevelProblem(string File, string Path, string Message)
{
    public override string ToString() => Path.Length == 0 ? $"{File}: {Message}" : $"{File}: {Path}: {Message}";
}
