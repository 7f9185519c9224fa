using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Raylib.Text;

/// <summary>One character of laid-out text: <see cref="X"/>, <see cref="Y"/> is the top-left of its em box, in window pixels.</summary>
internal struct PlacedGlyph
{
    public int Codepoint;
    public float X;
    public float Y;
    public float Size;
    public float Advance;
    public bool Bold;
    public Color Color;
}
