namespace TwinFrames.Levels.Checking;

/// <summary>The numbers behind the fairness check.</summary>
public static class FairnessRules
{
    /// <summary>Pictures are compared at this size (local units become 50 pixels).</summary>
    public const int CheckWidth = 800;

    public const int CheckHeight = 600;

    /// <summary>A pixel counts as changed from this colour distance (CIE76 delta E) on; anti-aliasing of identical scenes is exact, photographs have more noise.</summary>
    public const double ColorTolerance = 8;

    /// <summary>The colour tolerance for photographs, which are smoothed a little before comparing to take the edge off compression noise.</summary>
    public const double PhotoTolerance = 14;

    /// <summary>A changed pixel with fewer changed neighbours than this is stray edge noise.</summary>
    public const int MinNeighbours = 2;

    /// <summary>Unmarked changes smaller than this many pixels (at the check size) are ignored as noise.</summary>
    public const int MinUnmarkedPixels = 12;

    /// <summary>Each marker must cover a visible change of at least this part of the picture's area.</summary>
    public const double MinChangeFraction = 0.0015;

    /// <summary>A pixel's change shows in lightness from this CIE L* step on.</summary>
    public const double MinLightnessStep = 10;

    /// <summary>
    /// A difference must show in lightness on at least this part of its changed pixels, unless its lightness change
    /// alone already covers the minimum visible area (an outline that moves, a shape that appears).
    /// </summary>
    public const double MinLightnessShare = 0.30;

    /// <summary>A marker's outline stays this far (local units) inside the picture, so that its drawn line is never cut.</summary>
    public const float EdgeMargin = 0.1f;

    /// <summary>A level may change the colour of at most this many things and nothing else about them.</summary>
    public const int MaxPlainRecolours = 2;

    /// <summary>Whole objects may vanish only up to this level; later levels change their shapes and details instead.</summary>
    public const int LastRemovalLevel = 10;

    /// <summary>The first level is the tutorial, which shows exactly this many differences.</summary>
    public const int TutorialDifferences = 3;
}
