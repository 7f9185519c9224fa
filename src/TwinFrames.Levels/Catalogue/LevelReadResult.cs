namespace TwinFrames.Levels.Catalogue;

/// <summary>A level file read: the level when it is sound, and every problem found otherwise.</summary>
public sealed record LevelReadResult(LevelDefinition? Level, IReadOnlyList<LevelProblem> Problems);
