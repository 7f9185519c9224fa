using System.Globalization;
using System.Text.Json;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Services;

/// <summary>
/// One section of the services settings file, read field by field: a field that is missing gives its
/// default, one of the wrong type gives its default with a warning naming the file and the field.
/// Sections for further services add getters here for the field types they need.
/// </summary>
internal readonly struct SettingsSection
{
    private readonly string _path;
    private readonly string _name;
    private readonly JsonElement _element;
    private readonly bool _present;

    private SettingsSection(string path, string name, JsonElement element, bool present)
    {
        _path = path;
        _name = name;
        _element = element;
        _present = present;
    }

    public static SettingsSection Of(string path, JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var element)) return new SettingsSection(path, name, default, present: false);
        if (element.ValueKind == JsonValueKind.Object) return new SettingsSection(path, name, element, present: true);
        Log.Warning($"The services settings file {path}: \"{name}\" should be an object; its defaults apply");
        return new SettingsSection(path, name, default, present: false);
    }

    public bool GetBoolean(string field, bool defaultValue)
    {
        if (!TryGet(field, out var value)) return defaultValue;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        return Wrong(field, "true or false", defaultValue ? "true" : "false", defaultValue);
    }

    /// <summary>A number from <paramref name="minimum"/> to <paramref name="maximum"/>; anything else gives the default with a warning.</summary>
    public double GetNumber(string field, double defaultValue, double minimum, double maximum)
    {
        if (!TryGet(field, out var value)) return defaultValue;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && number >= minimum && number <= maximum) return number;
        var inv = CultureInfo.InvariantCulture;
        return Wrong(field, string.Create(inv, $"a number from {minimum} to {maximum}"), defaultValue.ToString(inv), defaultValue);
    }

    /// <summary>One of <paramref name="choices"/>, as written (case matters); anything else gives the default with a warning.</summary>
    public string GetChoice(string field, string defaultValue, IReadOnlyList<string> choices)
    {
        if (!TryGet(field, out var value)) return defaultValue;
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } text && choices.Contains(text)) return text;
        return Wrong(field, "one of " + string.Join(", ", choices.Select(c => $"\"{c}\"")), $"\"{defaultValue}\"", defaultValue);
    }

    /// <summary>An enumeration value by its name (case matters); anything else gives the default with a warning.</summary>
    public T GetEnum<T>(string field, T defaultValue, IReadOnlyList<T>? allowed = null) where T : struct, Enum
    {
        var choices = (allowed ?? Enum.GetValues<T>()).Select(v => v.ToString()).ToList();
        var text = GetChoice(field, defaultValue.ToString(), choices);
        return Enum.Parse<T>(text);
    }

    /// <summary>A text, or null when the field is missing or null; anything else gives null with a warning.</summary>
    public string? GetOptionalText(string field)
    {
        if (!TryGet(field, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        return Wrong<string?>(field, "a text or null", "null", null);
    }

    /// <summary>An object of named numbers, Booleans and texts; a field of another kind is left out with a warning.</summary>
    public IReadOnlyDictionary<string, JsonElement>? GetScalars(string field)
    {
        if (!TryGet(field, out var value)) return null;
        if (value.ValueKind != JsonValueKind.Object) return Wrong<IReadOnlyDictionary<string, JsonElement>?>(field, "an object", "none", null);
        var scalars = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in value.EnumerateObject())
        {
            if (property.Value.ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.String)
                scalars[property.Name] = property.Value.Clone();
            else
                Log.Warning($"The services settings file {_path}: \"{_name}.{field}.{property.Name}\" should be a number, true or false, or a text; it is left out");
        }
        return scalars;
    }

    private bool TryGet(string field, out JsonElement value)
    {
        value = default;
        return _present && _element.TryGetProperty(field, out value);
    }

    private T Wrong<T>(string field, string expected, string shownDefault, T defaultValue)
    {
        Log.Warning($"The services settings file {_path}: \"{_name}.{field}\" should be {expected}; the default ({shownDefault}) applies");
        return defaultValue;
    }
}
