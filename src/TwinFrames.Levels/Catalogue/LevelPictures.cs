namespace TwinFrames.Levels.Catalogue;

/// <summary>Where a level's two pictures come from: <see cref="VectorPictures"/> or <see cref="ImagePairPictures"/>.</summary>
public abstract record LevelPictures;
