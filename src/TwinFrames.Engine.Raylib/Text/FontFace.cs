namespace TwinFrames.Engine.Raylib.Text;

/// <summary>
/// One font of <see cref="FontFaces"/>: its regular face, its bold one if the machine has it (else bold is
/// imitated by drawing twice), the scripts it was chosen for and where it was found.
/// </summary>
internal sealed record FontFace(FontFile Regular, FontFile? Bold, string Scripts, string Origin);
