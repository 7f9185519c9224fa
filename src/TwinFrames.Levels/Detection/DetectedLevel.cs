using TwinFrames.Levels.Catalogue;

namespace TwinFrames.Levels.Detection;

/// <summary>An image-pair level written from two photographs, with what was found in them.</summary>
public sealed record DetectedLevel(LevelDefinition Level, IReadOnlyList<DetectedDifference> Differences);
