using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation.Toolkit;

public enum FigureAge
{
    Child,
    Adult,
    Elder,
}

/// <summary>How the arms and legs are held.</summary>
public enum FigurePose
{
    Standing,
    Walking,
    Waving,
    Carrying,
}

/// <summary>
/// One person of the figure kit: age, build (1 is average, wider is rounder), skin, hair and clothes. Two people
/// made from one random source differ in most of these, so children and crowds are never copies of each other.
/// </summary>
public sealed record Figure(
    FigureAge Age,
    float Build,
    SceneColor Skin,
    SceneColor Hair,
    int HairStyle,
    SceneColor Top,
    SceneColor Bottom,
    SceneColor Shoes,
    bool Skirt,
    FigurePose Pose,
    SceneColor? Hat,
    bool Glasses,
    bool Stripes)
{
    /// <summary>Dressed for the water: bare arms and legs, <see cref="Top"/> the swimsuit (or the skin) and <see cref="Bottom"/> the trunks.</summary>
    public bool Bare { get; init; }

    /// <summary>A beard over the chin and cheeks, in this colour, when set.</summary>
    public SceneColor? Beard { get; init; }

    /// <summary>The hat is a tall pointed cap rather than a round one.</summary>
    public bool PointedHat { get; init; }

    /// <summary>Sleeves that end above the elbow, the forearms bare.</summary>
    public bool ShortSleeves { get; init; }

    /// <summary>A bag on a strap over the shoulder, in this colour, when set.</summary>
    public SceneColor? Bag { get; init; }

    /// <summary>A scarf round the neck, in this colour, when set, with <see cref="ScarfStripes"/> stripes on its hanging end.</summary>
    public SceneColor? Scarf { get; init; }

    public int ScarfStripes { get; init; } = 2;

    /// <summary>Height from the soles to the top of the head, in design units at scale 1.</summary>
    public float Height => Age switch
    {
        FigureAge.Child => 128,
        FigureAge.Elder => 182,
        _ => 194,
    };
}
