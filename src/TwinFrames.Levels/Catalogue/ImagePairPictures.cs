namespace TwinFrames.Levels.Catalogue;

/// <summary>
/// Two image files (PNG or JPEG) of the same size, named relative to the level file's folder. Their largest
/// centred 4:3 part is the picture.
/// </summary>
public sealed record ImagePairPictures(string First, string Second) : LevelPictures;
