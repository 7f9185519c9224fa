using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using TwinFrames.Engine.Platform;
using TwinFrames.IO;

namespace TwinFrames.Engine.Localization;

/// <summary>
/// The interface texts by key in the current language, the language list, and switching between languages.
/// Its files live in the folder "LanguageData" of the application's content folder, as JSON (comments and
/// trailing commas allowed):
/// <list type="bullet">
/// <item>the language list, "LanguageData/AvailableCultures.json":
/// <c>{"version": 4, "cultures": [{"code": "en", "englishName": "English", "nativeName": "English", "rightToLeft": false}, ...]}</c>;
/// "version" and, per culture, "code", "englishName" and "nativeName" are required, "rightToLeft" defaults to false.
/// A code is letters, digits and hyphens ("en", "pt-BR").</item>
/// <item>one language file per code, "LanguageData/language." + code + ".json": <c>{"texts": {"Game.Level": "Level", ...}}</c>, every text a string.</item>
/// </list>
/// When the service is made it loads the list and the first language in list order whose file loads.
/// A missing or damaged file is logged as an error with its name and never throws: a damaged list
/// leaves no languages, a damaged culture entry is skipped, a damaged language file is never switched to.
/// A code only ever selects a file when it is in the list, and the file's name is built from the
/// list's own record, whose code has been checked; anything else is refused before a path is made.
/// Main thread only; the change notification is raised inside the switch call.
/// </summary>
public sealed partial class LocalizationService
{
    public const string FolderName = "LanguageData";
    public const string ListName = "AvailableCultures";
    public const string FileBaseName = "language";

    /// <summary>A language file holds a few hundred texts; one larger than this is refused unread.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string _folder;
    private readonly List<LanguageRecord> _languages = [];
    private Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    internal LocalizationService(World world)
    {
        World = world;
        _folder = Path.GetFullPath(Path.Combine(world.Application.ContentPath, FolderName));
        LoadList();
        foreach (var language in _languages)
        {
            if (TryLoadTexts(language, out var texts))
            {
                CurrentLanguage = language;
                _texts = texts;
                break;
            }
        }
    }

    internal World World { get; }

    /// <summary>The version number of the language list (0 when there is no list).</summary>
    public int ListVersion { get; private set; }

    /// <summary>The languages of the list, in list order.</summary>
    public IReadOnlyList<LanguageRecord> AvailableLanguages => _languages;

    /// <summary>The language loaded now; none when no language file could be loaded.</summary>
    public LanguageRecord? CurrentLanguage { get; private set; }

    /// <summary>Raised, with the service, after every successful switch, before the switch call returns.</summary>
    public event Action<LocalizationService>? LanguageChanged;

    /// <summary>The text of the key in the current language; empty when the key is missing.</summary>
    public string GetText(string? key) => key is not null && _texts.TryGetValue(key, out var text) ? text : string.Empty;

    public bool HasText(string? key) => key is not null && _texts.ContainsKey(key);

    /// <summary>
    /// The language of the list that matches the device's languages, taken in the user's order: for each, the
    /// same code, else the first whose language part (before a hyphen) is the device's ("pt-BR" matches "pt"
    /// and the other way round); none if the list has no match for any of them.
    /// </summary>
    public LanguageRecord? GetDeviceLanguageIfSupported()
    {
        foreach (var wanted in World.Application.DeviceLanguages)
        {
            if (Match(wanted.Replace('_', '-')) is { } language) return language;
        }
        return null;
    }

    private LanguageRecord? Match(string device)
    {
        if (device.Length == 0) return null;
        foreach (var language in _languages)
        {
            if (string.Equals(language.Code, device, StringComparison.OrdinalIgnoreCase)) return language;
        }
        var part = LanguagePart(device);
        foreach (var language in _languages)
        {
            if (LanguagePart(language.Code).Equals(part, StringComparison.OrdinalIgnoreCase)) return language;
        }
        return null;
    }

    /// <summary>
    /// Loads the language of the list with this code and makes it current, then raises <see cref="LanguageChanged"/>.
    /// A code not in the list, not a code at all, or whose file is missing or damaged is logged as an error
    /// and changes nothing. Switching to the current language loads it again and raises the notification again.
    /// </summary>
    public bool SwitchLanguage(string? code)
    {
        if (code is null || !IsValidCode(code))
        {
            Log.Error($"Localization: refused the language code \"{Printable(code)}\": a code is letters, digits and hyphens.");
            return false;
        }
        var language = Find(code);
        if (language is null)
        {
            Log.Error($"Localization: language \"{code}\" is not in the language list.");
            return false;
        }
        if (!TryLoadTexts(language, out var texts)) return false;

        CurrentLanguage = language;
        _texts = texts;
        RaiseLanguageChanged();
        return true;
    }

    /// <summary>The same as <see cref="SwitchLanguage(string)"/> for the record's code.</summary>
    public bool SwitchLanguage(LanguageRecord? language) => SwitchLanguage(language?.Code);

    /// <summary>True for a language code as the list may hold one: letters, digits and hyphens between them, at most 35 characters.</summary>
    public static bool IsValidCode(string code) => code.Length <= 35 && CodePattern().IsMatch(code);

    [GeneratedRegex(@"\A[A-Za-z0-9]+(-[A-Za-z0-9]+)*\z", RegexOptions.CultureInvariant)]
    private static partial Regex CodePattern();

    private LanguageRecord? Find(string code)
    {
        foreach (var language in _languages)
        {
            if (string.Equals(language.Code, code, StringComparison.OrdinalIgnoreCase)) return language;
        }
        return null;
    }

    private void RaiseLanguageChanged()
    {
        if (LanguageChanged is not { } handlers) return;
        // One label that throws must not keep the others in the old language.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<LocalizationService>)handler)(this);
            }
            catch (Exception e)
            {
                Log.Error($"Localization: a language-change handler failed: {e}");
            }
        }
    }

    private void LoadList()
    {
        var name = $"{FolderName}/{ListName}.json";
        var path = Path.Combine(_folder, ListName + ".json");
        if (!File.Exists(path))
        {
            Log.Error($"Localization: the language list {name} is missing.");
            return;
        }
        try
        {
            using var document = GameFile.ParseJson(GameFile.ReadAllBytes(path, MaxFileBytes), JsonOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var versionNumber))
                throw new InvalidDataException("\"version\" is missing or not a whole number");
            if (!root.TryGetProperty("cultures", out var cultures) || cultures.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("\"cultures\" is missing or not a list");

            ListVersion = versionNumber;
            var index = 0;
            foreach (var culture in cultures.EnumerateArray())
            {
                var problem = ReadCulture(culture, out var language);
                if (problem is not null) Log.Error($"Localization: {name}, culture {index}: {problem}; skipped.");
                else _languages.Add(language!);
                index++;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            _languages.Clear();
            ListVersion = 0;
            Log.Error($"Localization: {name} is damaged: {e.Message.TrimEnd('.')}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Localization: {name} could not be read: {e.Message}");
        }
    }

    private string? ReadCulture(JsonElement culture, out LanguageRecord? language)
    {
        language = null;
        if (culture.ValueKind != JsonValueKind.Object) return "not a JSON object";
        var code = ReadString(culture, "code");
        var english = ReadString(culture, "englishName");
        var native = ReadString(culture, "nativeName");
        if (code is null) return "\"code\" is missing or not a text";
        if (!IsValidCode(code)) return $"the code \"{Printable(code)}\" is not letters, digits and hyphens";
        if (english is null) return "\"englishName\" is missing or not a text";
        if (native is null) return "\"nativeName\" is missing or not a text";
        var rightToLeft = false;
        if (culture.TryGetProperty("rightToLeft", out var rtl))
        {
            if (rtl.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "\"rightToLeft\" is not true or false";
            rightToLeft = rtl.GetBoolean();
        }
        if (Find(code) is not null) return $"the code \"{code}\" is listed twice";
        language = new LanguageRecord(code, english, native, rightToLeft);
        return null;
    }

    private static string? ReadString(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private bool TryLoadTexts(LanguageRecord language, out Dictionary<string, string> texts)
    {
        texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var fileName = $"{FileBaseName}.{language.Code}.json";
        var name = $"{FolderName}/{fileName}";
        var path = Path.GetFullPath(Path.Combine(_folder, fileName));
        // The list's codes are checked when it is read; this keeps a file outside the folder out of reach all the same.
        if (!string.Equals(Path.GetDirectoryName(path), _folder, StringComparison.Ordinal))
        {
            Log.Error($"Localization: refused the language file {name}: it lies outside {FolderName}.");
            return false;
        }
        if (!File.Exists(path))
        {
            Log.Error($"Localization: no language file {name} for \"{language.Code}\".");
            return false;
        }
        try
        {
            using var document = GameFile.ParseJson(GameFile.ReadAllBytes(path, MaxFileBytes), JsonOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
            if (!root.TryGetProperty("texts", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("\"texts\" is missing or not an object");
            foreach (var entry in entries.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"the text of \"{entry.Name}\" is not a text");
                texts[entry.Name] = entry.Value.GetString()!;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            Log.Error($"Localization: {name} is damaged: {e.Message.TrimEnd('.')}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Localization: {name} could not be read: {e.Message}");
        }
        return false;
    }

    private static string LanguagePart(string code)
    {
        var hyphen = code.IndexOf('-', StringComparison.Ordinal);
        return hyphen < 0 ? code : code[..hyphen];
    }

    // Refused codes come from outside; keep them on one line and short in the log.
    private static string Printable(string? code)
    {
        if (code is null) return "(none)";
        var text = new StringBuilder(Math.Min(code.Length, 40));
        foreach (var c in code.Length > 40 ? code[..40] : code) text.Append(char.IsControl(c) ? '?' : c);
        if (code.Length > 40) text.Append('…');
        return text.ToString();
    }
}
