namespace TwinFrames.Engine.Raylib.Text;

/// <summary>The font files text is drawn with; a missing bold face is imitated by drawing twice.</summary>
internal sealed record FontFaces(string? Regular, string? Bold, string Origin)
{
    public static readonly FontFaces None = new(null, null, "none");
}
