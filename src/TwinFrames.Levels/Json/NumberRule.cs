namespace TwinFrames.Levels.Json;

internal enum NumberRule
{
    /// <summary>Any finite number within the coordinate limit.</summary>
    Coordinate,
    Positive,
    NonNegative,
    /// <summary>0 to 1.</summary>
    Fraction,
    /// <summary>A scale factor: not zero, not absurd.</summary>
    NonZero,
}
