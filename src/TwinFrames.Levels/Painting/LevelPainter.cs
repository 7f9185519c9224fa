using TwinFrames.Levels.Catalogue;

namespace TwinFrames.Levels.Painting;

/// <summary>Turns a level into its two pictures as RGBA pixels, painted (vector levels) or decoded (image-pair levels).</summary>
public static class LevelPainter
{
    /// <summary>Both pictures at width x height pixels each, painted side by side on separate threads.</summary>
    /// <exception cref="InvalidDataException">An image file of an image-pair level cannot be decoded.</exception>
    public static PicturePair Paint(LevelDefinition level, int width, int height)
    {
        try
        {
            return PaintBoth(level, width, height);
        }
        catch (AggregateException e) when (e.InnerExceptions.Count >= 1)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
            throw;
        }
    }

    private static PicturePair PaintBoth(LevelDefinition level, int width, int height)
    {
        switch (level.Pictures)
        {
            case VectorPictures v:
                return ScenePainter.PaintPair(v.Scene, v.BuildSecondScene(), width, height);
            case ImagePairPictures i:
                RgbaImage? first = null, second = null;
                Parallel.Invoke(
                    () => first = ImageFiles.DecodePicture(LevelFile.ImagePath(level, i.First), width, height),
                    () => second = ImageFiles.DecodePicture(LevelFile.ImagePath(level, i.Second), width, height));
                return new PicturePair(first!, second!);
            default:
                throw new ArgumentException("unknown kind of pictures", nameof(level));
        }
    }
}
