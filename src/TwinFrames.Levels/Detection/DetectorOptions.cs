namespace TwinFrames.Levels.Detection;

/// <summary>How photographs are compared.</summary>
public sealed record DetectorOptions
{
    /// <summary>Colour distance (CIE76 delta E) below which a pixel counts as unchanged: compression noise stays under it.</summary>
    public double Tolerance { get; init; } = Checking.FairnessRules.PhotoTolerance;

    /// <summary>Changes closer than this (local units) belong to one difference.</summary>
    public float GroupDistance { get; init; } = 0.3f;

    /// <summary>Groups of changed pixels smaller than this part of the picture are specks, not differences.</summary>
    public double MinSpeckFraction { get; init; } = 0.0003;
}
