using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Detection;

/// <summary>One difference found between two photographs: the fitted marker, the changed region (design units) and its share of the picture.</summary>
public sealed record DetectedDifference(LevelMarker Marker, DesignRect Region, double AreaFraction);
