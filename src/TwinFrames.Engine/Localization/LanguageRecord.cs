using System.Globalization;

namespace TwinFrames.Engine.Localization;

/// <summary>One language of the language list: its code (names its language file), its names, and its script direction.</summary>
public sealed record LanguageRecord(string Code, string EnglishName, string NativeName, bool RightToLeft = false)
{
    /// <summary>
    /// The culture of the language, for the rules of its letters (Turkish upper-cases i as İ); the
    /// invariant culture for a code the machine does not know.
    /// </summary>
    public CultureInfo Culture => field ??= CultureFor(Code);

    /// <summary>The text in capitals, by the language's own rules.</summary>
    public string ToUpper(string text) => text.ToUpper(Culture);

    public override string ToString() => $"{Code} ({EnglishName})";

    private static CultureInfo CultureFor(string code)
    {
        try
        {
            return CultureInfo.GetCultureInfo(code, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
