using TwinFrames.Levels.Generation.Themes;

namespace TwinFrames.Levels.Generation;

/// <summary>Every theme the generator uses, in the order their levels take turns in a catalogue.</summary>
public static class ThemeRegistry
{
    public static IReadOnlyList<ILevelTheme> All { get; } =
    [
        new CountrysideTheme(),
        new KitchenTableTheme(),
        new GardenTheme(),
        new HarbourTheme(),
        new TownStreetTheme(),
        new BeachTheme(),
        new UnderwaterTheme(),
        new ForestTheme(),
        new WinterVillageTheme(),
        new SpaceTheme(),
        new FairgroundTheme(),
        new MountainLakeTheme(),
    ];

    public static ILevelTheme? Find(string id) => All.FirstOrDefault(t => t.Id == id);
}
