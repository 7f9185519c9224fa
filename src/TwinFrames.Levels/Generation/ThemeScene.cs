using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation;

/// <summary>A theme's illustration (the first picture) and the differences it offers for it.</summary>
public sealed record ThemeScene(VectorScene Scene, IReadOnlyList<DifferenceCandidate> Candidates);
