namespace TwinFrames.Engine.Raylib.Text;

/// <summary>How wide a character is and where the baseline sits, at a size in pixels.</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint, float size, bool bold);

    /// <summary>Distance from the top of a line's em box down to its baseline.</summary>
    float Ascent(float size, bool bold);
}
