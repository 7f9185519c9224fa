using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using TwinFrames.IO;

namespace TwinFrames.Engine.Platform;

/// <summary>
/// The key-value store kept in "prefs.json" in the data directory, one object per key naming its
/// type: <c>{"ShowWelcome": {"int": 1}, "LastRateDate": {"string": "-8585..."}}</c>. The file is read
/// once, when the store is created, and rewritten whole on <see cref="Flush"/> through a temporary
/// file, so a crash mid-write keeps the previous contents. A damaged file is renamed aside (never
/// deleted) with a warning and the store starts empty. Main thread only: there is no locking.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string FileName = "prefs.json";

    /// <summary>The store holds a handful of keys; a file larger than this is not one of ours and is refused unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private bool _dirty;

    public FileKeyValueStore(string dataDirectory, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        FilePath = Path.Combine(dataDirectory, FileName);
        Load();
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Type == EntryType.Int ? e.Int : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(EntryType.Int, value, 0, null));

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Type == EntryType.Float ? e.Float : defaultValue;

    public void SetFloat(string key, float value) => Set(key, new Entry(EntryType.Float, 0, value, null));

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Type == EntryType.String ? e.Text! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(EntryType.String, 0, 0, value));
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count > 0) _dirty = true;
        _entries.Clear();
    }

    /// <summary>Writes the store if it changed; a failure is logged and the next flush tries again.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        try
        {
            AtomicFile.Write(FilePath, Serialize());
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot save the preferences to {FilePath}: {e.Message}");
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
        _dirty = true;
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = GameFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the preferences file {FilePath}: {e.Message}; the preferences start empty");
            return;
        }

        var problem = Parse(bytes);
        if (problem is null) return;
        _entries.Clear();
        SetAside(problem);
    }

    /// <summary>Fills the store from the file; returns what is wrong with it, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        try
        {
            using var document = GameFile.ParseJson(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return "it does not hold a JSON object";
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!TryReadEntry(property.Value, out var entry)) return $"the key \"{property.Name}\" has no int, float or string value";
                _entries[property.Name] = entry;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private static bool TryReadEntry(JsonElement element, out Entry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        using var properties = element.EnumerateObject();
        if (!properties.MoveNext()) return false;
        var value = properties.Current;
        if (properties.MoveNext()) return false;
        switch (value.Name)
        {
            case "int" when value.Value.ValueKind == JsonValueKind.Number && value.Value.TryGetInt32(out var i):
                entry = new Entry(EntryType.Int, i, 0, null);
                return true;
            case "float" when value.Value.ValueKind == JsonValueKind.Number && value.Value.TryGetSingle(out var f):
                entry = new Entry(EntryType.Float, 0, f, null);
                return true;
            case "float" when value.Value.ValueKind == JsonValueKind.String
                && float.TryParse(value.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named)
                && !float.IsFinite(named):
                entry = new Entry(EntryType.Float, 0, named, null);
                return true;
            case "string" when value.Value.ValueKind == JsonValueKind.String:
                entry = new Entry(EntryType.String, 0, 0, value.Value.GetString());
                return true;
            default:
                return false;
        }
    }

    private void SetAside(string problem)
    {
        var stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{FilePath}.damaged-{stamp}-{n}";
        try
        {
            File.Move(FilePath, aside);
            Log.Warning($"The preferences file {FilePath} is damaged ({problem}); it was moved to {aside} and the preferences start empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences file {FilePath} is damaged ({problem}) and could not be moved aside ({e.Message}); the preferences start empty");
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            foreach (var (key, entry) in _entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (entry.Type)
                {
                    case EntryType.Int:
                        json.WriteNumber("int", entry.Int);
                        break;
                    case EntryType.Float when float.IsFinite(entry.Float):
                        json.WriteNumber("float", entry.Float);
                        break;
                    case EntryType.Float:
                        // JSON has no numbers for these.
                        json.WriteString("float", entry.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString("string", entry.Text);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private enum EntryType
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(EntryType Type, int Int, float Float, string? Text);
}
