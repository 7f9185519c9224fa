using System.Globalization;

namespace TwinFrames.Engine.Platform;

/// <summary>
/// The languages the desktop's user wants, most wanted first, as language tags ("pt-BR", "zh-CN", "de").
/// On Linux and the other Unix desktops they come from the locale variables, the way programs that
/// translate their messages read them: the locale is the first set of LC_ALL, LC_MESSAGES and LANG;
/// when it is "C" or "POSIX" the user asked for untranslated messages and there is no language; otherwise
/// LANGUAGE, a colon-separated list, comes first, then the locale itself. Elsewhere it is the user's
/// interface culture.
/// </summary>
public static class DeviceLocale
{
    /// <summary>The languages of the machine this process runs on.</summary>
    public static IReadOnlyList<string> Current() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? FromCulture(CultureInfo.CurrentUICulture)
            : FromEnvironment(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>The languages the locale variables ask for; the culture only when none of them is set.</summary>
    public static IReadOnlyList<string> FromEnvironment(Func<string, string?> variable, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var locale = FirstSet(variable, "LC_ALL", "LC_MESSAGES", "LANG");
        var languageList = variable("LANGUAGE");
        if (locale is null && string.IsNullOrEmpty(languageList)) return FromCulture(culture);
        if (locale is not null && IsUntranslated(locale)) return [];

        var tags = new List<string>();
        foreach (var entry in (languageList ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (ToTag(entry) is { } tag && !tags.Contains(tag, StringComparer.OrdinalIgnoreCase)) tags.Add(tag);
        }
        if (locale is not null && ToTag(locale) is { } own && !tags.Contains(own, StringComparer.OrdinalIgnoreCase)) tags.Add(own);
        return tags;
    }

    /// <summary>The culture's own tag; none for the invariant culture.</summary>
    public static IReadOnlyList<string> FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return culture.Name.Length == 0 ? [] : [culture.Name];
    }

    /// <summary>
    /// A locale name ("pt_BR.UTF-8", "sr_RS@latin", "de") as a language tag ("pt-BR", "sr-RS", "de"); none for
    /// "C", "POSIX" and anything that does not start with a language of two or three letters.
    /// </summary>
    public static string? ToTag(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        if (IsUntranslated(name)) return null;
        var parts = name.Split('_', '-');
        var language = parts[0];
        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetter)) return null;
        var tag = language.ToLowerInvariant();
        if (parts.Length > 1 && parts[1].Length > 0 && parts[1].All(char.IsAsciiLetterOrDigit)) tag += "-" + parts[1].ToUpperInvariant();
        return tag;
    }

    private static string? FirstSet(Func<string, string?> variable, params string[] names)
    {
        foreach (var name in names)
        {
            if (variable(name) is { Length: > 0 } value) return value;
        }
        return null;
    }

    private static bool IsUntranslated(string locale)
    {
        var name = locale.Trim();
        var cut = name.IndexOf('.', StringComparison.Ordinal);
        if (cut >= 0) name = name[..cut];
        return name is "C" or "POSIX";
    }
}
