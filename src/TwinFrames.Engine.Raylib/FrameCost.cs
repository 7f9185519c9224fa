namespace TwinFrames.Engine.Raylib;

/// <summary>What a frame costs on average: wall-clock time, and the processor time of the whole process (the software renderer's threads included).</summary>
public readonly record struct FrameCost(double WallMilliseconds, double ProcessorMilliseconds);
