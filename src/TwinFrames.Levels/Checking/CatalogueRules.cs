using TwinFrames.Levels.Catalogue;

namespace TwinFrames.Levels.Checking;

/// <summary>
/// What the game itself relies on in a catalogue, beyond each file being sound: checked by the game before it
/// starts (a broken rule could leave a player stuck) and by the level authors' check, with the same messages.
/// </summary>
public static class CatalogueRules
{
    public static IReadOnlyList<CheckProblem> Check(LevelCatalogue catalogue)
    {
        var problems = new List<CheckProblem>();
        foreach (var level in catalogue.Levels)
            problems.AddRange(Check(level.Definition, level.LevelNumber, level.FileName));
        return problems;
    }

    public static IReadOnlyList<CheckProblem> Check(LevelDefinition level, int levelNumber, string fileName)
    {
        // The tutorial shows its differences one after another and accepts no other tap: with any other count it never ends.
        if (levelNumber == 1 && level.Markers.Count != FairnessRules.TutorialDifferences)
            return [new CheckProblem(levelNumber, fileName, null, $"the first level is the tutorial and must have exactly {FairnessRules.TutorialDifferences} markers, not {level.Markers.Count}")];
        return [];
    }
}
