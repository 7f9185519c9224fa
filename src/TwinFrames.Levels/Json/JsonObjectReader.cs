using System.Globalization;
using System.Numerics;
using System.Text.Json;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Json;

/// <summary>
/// Reads the fields of one JSON object, reporting every missing, mistyped, out-of-range and unknown field
/// with its JSON path instead of stopping at the first.
/// </summary>
internal sealed class JsonObjectReader
{
    /// <summary>Coordinates beyond this are mistakes, and would overflow the painter's fixed-point maths.</summary>
    public const double CoordinateLimit = 100_000;

    private readonly JsonElement _element;
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);

    private JsonObjectReader(JsonElement element, string path, JsonProblems problems)
    {
        _element = element;
        Path = path;
        Problems = problems;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name))
                problems.Add(JsonProblems.Child(path, property.Name), "is given more than once");
        }
    }

    public string Path { get; }

    public JsonProblems Problems { get; }

    public static JsonObjectReader? Open(JsonElement element, string path, JsonProblems problems)
    {
        if (element.ValueKind == JsonValueKind.Object)
            return new JsonObjectReader(element, path, problems);
        problems.Add(path, "must be an object");
        return null;
    }

    public string PathOf(string name) => JsonProblems.Child(Path, name);

    public bool Has(string name) => _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public JsonElement? Get(string name, bool required)
    {
        _known.Add(name);
        if (_element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null)
            return value;
        if (required)
            Problems.Add(PathOf(name), "is required");
        return null;
    }

    /// <summary>Reports the fields that no reader asked for.</summary>
    public void Finish()
    {
        foreach (var property in _element.EnumerateObject())
        {
            if (!_known.Contains(property.Name))
                Problems.Add(PathOf(property.Name), "is not a known field");
        }
    }

    public JsonObjectReader? Object(string name, bool required) =>
        Get(name, required) is { } v ? Open(v, PathOf(name), Problems) : null;

    /// <param name="maxCount">More items than this are one problem, and none of them is read.</param>
    public IEnumerable<(JsonElement Element, string Path)> Array(string name, bool required, int minCount = 0, string? what = null, int maxCount = int.MaxValue)
    {
        if (Get(name, required) is not { } v)
            return [];
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problems.Add(PathOf(name), "must be an array");
            return [];
        }
        int count = v.GetArrayLength();
        if (count < minCount)
            Problems.Add(PathOf(name), minCount == 1 ? $"must hold at least one {what ?? "item"}" : $"must hold at least {minCount} {what ?? "items"}");
        if (count > maxCount)
        {
            Problems.Add(PathOf(name), $"must hold at most {maxCount} {what ?? "item"}s, not {count}");
            return [];
        }
        return v.EnumerateArray().Select((e, i) => (e, JsonProblems.Index(PathOf(name), i))).ToArray();
    }

    public string? String(string name, bool required, int maxLength = 4096)
    {
        if (Get(name, required) is not { } v)
            return null;
        if (v.ValueKind != JsonValueKind.String)
        {
            Problems.Add(PathOf(name), "must be a string");
            return null;
        }
        var s = v.GetString()!;
        if (s.Length > maxLength)
        {
            Problems.Add(PathOf(name), $"must be at most {maxLength} characters long");
            return null;
        }
        return s;
    }

    public bool? Bool(string name, bool required)
    {
        if (Get(name, required) is not { } v)
            return null;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return v.GetBoolean();
        Problems.Add(PathOf(name), "must be true or false");
        return null;
    }

    public int? Integer(string name, bool required, int min = int.MinValue, int max = int.MaxValue)
    {
        if (Get(name, required) is not { } v)
            return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
        {
            Problems.Add(PathOf(name), "must be an integer");
            return null;
        }
        if (n < min || n > max)
        {
            Problems.Add(PathOf(name), min == max ? $"must be {min}" : max == int.MaxValue ? $"must be at least {min}" : $"must be between {min} and {max}");
            return null;
        }
        return n;
    }

    public float? Number(string name, bool required, NumberRule rule = NumberRule.Coordinate) =>
        Get(name, required) is { } v ? ReadNumber(v, PathOf(name), rule, Problems) : null;

    public static float? ReadNumber(JsonElement v, string path, NumberRule rule, JsonProblems problems)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            problems.Add(path, rule == NumberRule.Positive ? "must be a positive number" : "must be a finite number");
            return null;
        }
        string? broken = rule switch
        {
            NumberRule.Positive when !(d > 0) || d > CoordinateLimit => "must be a positive number",
            NumberRule.NonNegative when d < 0 || d > CoordinateLimit => "must be a number of at least 0",
            NumberRule.Fraction when d < 0 || d > 1 => "must be a number from 0 to 1",
            NumberRule.NonZero when d == 0 || Math.Abs(d) > 1000 => "must be a non-zero number between -1000 and 1000",
            NumberRule.Coordinate when Math.Abs(d) > CoordinateLimit => string.Create(CultureInfo.InvariantCulture, $"must be between {-CoordinateLimit} and {CoordinateLimit}"),
            _ => null,
        };
        if (broken is not null)
        {
            problems.Add(path, broken);
            return null;
        }
        return (float)d;
    }

    public Vector2? Vector(string name, bool required, NumberRule rule = NumberRule.Coordinate) =>
        Get(name, required) is { } v ? ReadVector(v, PathOf(name), rule, Problems) : null;

    public static Vector2? ReadVector(JsonElement v, string path, NumberRule rule, JsonProblems problems)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
        {
            problems.Add(path, "must be an array of two numbers [x, y]");
            return null;
        }
        var x = ReadNumber(v[0], JsonProblems.Index(path, 0), rule, problems);
        var y = ReadNumber(v[1], JsonProblems.Index(path, 1), rule, problems);
        return x is { } a && y is { } b ? new Vector2(a, b) : null;
    }

    public SceneColor? Color(string name, bool required) =>
        Get(name, required) is { } v ? ReadColor(v, PathOf(name), Problems) : null;

    public static SceneColor? ReadColor(JsonElement v, string path, JsonProblems problems)
    {
        if (v.ValueKind == JsonValueKind.String && SceneColor.TryParse(v.GetString(), out var color))
            return color;
        problems.Add(path, "must be a colour written #rrggbb or #rrggbbaa");
        return null;
    }
}
