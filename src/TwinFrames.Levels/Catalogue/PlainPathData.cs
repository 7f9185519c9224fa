using TwinFrames.Levels.Json;

namespace TwinFrames.Levels.Catalogue;

/// <summary>
/// Recognises path data in the plain form the game writes (see <see cref="Scenes.PathData"/>): absolute M, L, Q,
/// C and Z, each with its own letter, single spaces, plain decimals, starting with M. Skia parses any such text,
/// and every point of the path it makes is one of the coordinate pairs written, so when all of them lie within
/// the limit the path passes without parsing it; anything else (arcs, relative commands ...) is left to Skia.
/// </summary>
internal static class PlainPathData
{
    public static bool IsSoundWithin(ReadOnlySpan<byte> text, double limit)
    {
        int at = 0;
        while (at < text.Length)
        {
            if (at > 0 && (text[at++] != (byte)' ' || at == text.Length))
                return false;
            int numbers = text[at] switch
            {
                (byte)'M' or (byte)'L' => 2,
                (byte)'Q' => 4,
                (byte)'C' => 6,
                (byte)'Z' => 0,
                _ => -1,
            };
            if (numbers < 0 || (at == 0 && text[at] != (byte)'M'))
                return false;
            at++;
            for (int i = 0; i < numbers; i++)
            {
                if (at == text.Length || text[at++] != (byte)' ')
                    return false;
                if (!PlainNumber.TryRead(text, ref at, out double value) || Math.Abs(value) > limit)
                    return false;
            }
        }
        return at > 0;
    }
}
