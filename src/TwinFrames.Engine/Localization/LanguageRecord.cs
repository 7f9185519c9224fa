namespace TwinFrames.Engine.Localization;

/// <summary>One language of the language list: its code (names its language file), its names, and its script direction.</summary>
public sealed record LanguageRecord(string Code, string EnglishName, string NativeName, bool RightToLeft = false)
{
    public override string ToString() => $"{Code} ({EnglishName})";
}
