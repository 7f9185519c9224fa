using SkiaSharp;

namespace TwinFrames.Game.Art;

/// <summary>A top-to-bottom blend from <paramref name="From"/> at <paramref name="Top"/> to <paramref name="To"/> at <paramref name="Bottom"/>, in virtual pixels.</summary>
internal readonly record struct Bands(float Top, float Bottom, SKColor From, SKColor To);
