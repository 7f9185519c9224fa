using System.Globalization;

namespace TwinFrames.Levels.Scenes;

/// <summary>An sRGB colour with straight (not premultiplied) alpha, written "#rrggbb" or "#rrggbbaa".</summary>
public readonly record struct SceneColor(byte R, byte G, byte B, byte A = 255)
{
    public static SceneColor Parse(string text) =>
        TryParse(text, out var color) ? color : throw new FormatException($"not a colour: \"{text}\"");

    public static bool TryParse(string? text, out SceneColor color)
    {
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        for (int i = 1; i < text.Length; i++)
        {
            if (!char.IsAsciiHexDigit(text[i]))
                return false;
        }
        byte Hex(int at) => byte.Parse(text.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        color = new SceneColor(Hex(1), Hex(3), Hex(5), text.Length == 9 ? Hex(7) : (byte)255);
        return true;
    }

    /// <summary>Shorthand for <see cref="Parse"/>, for theme code full of colour literals.</summary>
    public static SceneColor Hex(string text) => Parse(text);

    /// <summary>CIE L* (0 black to 100 white) of the colour, ignoring alpha.</summary>
    public double Lightness => ColorScience.Lightness(R, G, B);

    /// <summary>The colour moved towards white (amount 0 to 1), keeping its hue.</summary>
    public SceneColor Lighten(double amount) => Mix(new SceneColor(255, 255, 255, A), amount);

    /// <summary>The colour moved towards black (amount 0 to 1), keeping its hue.</summary>
    public SceneColor Darken(double amount) => Mix(new SceneColor(0, 0, 0, A), amount);

    /// <summary>Linear blend in sRGB: 0 gives this colour, 1 gives <paramref name="other"/>.</summary>
    public SceneColor Mix(SceneColor other, double amount)
    {
        amount = Math.Clamp(amount, 0, 1);
        byte Lerp(byte a, byte b) => (byte)Math.Round(a + (b - a) * amount, MidpointRounding.AwayFromZero);
        return new SceneColor(Lerp(R, other.R), Lerp(G, other.G), Lerp(B, other.B), Lerp(A, other.A));
    }

    public SceneColor WithAlpha(byte alpha) => this with { A = alpha };

    public override string ToString() => A == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{R:x2}{G:x2}{B:x2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{R:x2}{G:x2}{B:x2}{A:x2}");
}
