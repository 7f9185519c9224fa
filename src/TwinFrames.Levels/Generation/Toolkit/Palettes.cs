using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Toolkit;

/// <summary>Colour sets several themes choose from.</summary>
public static class Palettes
{
    /// <summary>Strong paints far apart in lightness, for a recolour anyone can see: a bench, a door, a boat.</summary>
    public static readonly SceneColor[] Strong =
    [
        C("#f2d43d"), C("#1f3a93"), C("#f7f5ef"), C("#2e2e2e"), C("#e67e22"), C("#7d3c98"), C("#8ad0f0"), C("#5a3d2b"), C("#ff9fb6"), C("#c0392b"),
    ];

    /// <summary>Skin tones for the simpler people some themes draw themselves.</summary>
    public static readonly SceneColor[] Skins = [C("#f6d7c3"), C("#f1c9a5"), C("#e0ac7e"), C("#c68642"), C("#8d5524")];
}
