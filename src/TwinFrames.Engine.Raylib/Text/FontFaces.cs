namespace TwinFrames.Engine.Raylib.Text;

/// <summary>
/// The fonts text is drawn with, in the order a character looks for its glyph: the first face (Latin and
/// Cyrillic, whose baseline every line keeps) and then the faces for other scripts (Chinese and Japanese).
/// <see cref="Missing"/> names the scripts no face on the machine covers.
/// </summary>
internal sealed record FontFaces(IReadOnlyList<FontFace> Faces, IReadOnlyList<string> Missing)
{
    public static readonly FontFaces None = new([], []);
}
