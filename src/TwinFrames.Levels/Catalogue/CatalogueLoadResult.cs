namespace TwinFrames.Levels.Catalogue;

/// <summary>The catalogue when every file of it is sound; otherwise null and every problem found.</summary>
public sealed record CatalogueLoadResult(LevelCatalogue? Catalogue, IReadOnlyList<LevelProblem> Problems)
{
    public bool Succeeded => Catalogue is not null;
}
