namespace TwinFrames.Levels.Painting;

/// <summary>A level's two pictures: <see cref="First"/> carries the markers, <see cref="Second"/> has the differences.</summary>
public sealed record PicturePair(RgbaImage First, RgbaImage Second);
