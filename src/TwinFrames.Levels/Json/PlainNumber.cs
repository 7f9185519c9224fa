namespace TwinFrames.Levels.Json;

/// <summary>
/// Decimal numbers as the game writes them (a sign, at most 15 digits, a point, no exponent) read straight from
/// UTF-8: the digits and the power of ten are both exact doubles, so their quotient is the correctly rounded
/// value, the same double the full parser gives.
/// </summary>
internal static class PlainNumber
{
    private const int MaxDigits = 15;

    private static readonly double[] PowersOfTen = [1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];

    /// <summary>Reads a number at <paramref name="at"/>, moving past it; false (with <paramref name="at"/> anywhere) when there is none of that form.</summary>
    public static bool TryRead(ReadOnlySpan<byte> text, ref int at, out double value)
    {
        value = 0;
        bool negative = at < text.Length && text[at] == (byte)'-';
        if (negative)
            at++;
        long digits = 0;
        int count = 0, decimals = -1;
        for (; at < text.Length; at++)
        {
            int c = text[at];
            if (c is >= '0' and <= '9')
            {
                digits = digits * 10 + (c - '0');
                count++;
                if (decimals >= 0)
                    decimals++;
            }
            else if (c == '.' && decimals < 0 && count > 0)
            {
                decimals = 0;
            }
            else
            {
                break;
            }
        }
        if (count is 0 or > MaxDigits || decimals == 0)
            return false;
        value = digits / PowersOfTen[Math.Max(decimals, 0)];
        if (negative)
            value = -value;
        return true;
    }
}
