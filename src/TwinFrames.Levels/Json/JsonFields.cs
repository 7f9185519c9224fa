using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using TwinFrames.IO;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Json;

/// <summary>
/// Reads one JSON file in a single forward pass of <see cref="Utf8JsonReader"/>, reporting every missing,
/// mistyped, out-of-range, repeated and unknown field with its JSON path instead of stopping at the first.
/// The readers of values take the reader on the value's first token and leave it on its last; the path of
/// the value being read is kept as a stack and only turned into text for a problem.
/// </summary>
internal sealed class JsonFields
{
    public const int MaxDepth = 64;

    /// <summary>Coordinates beyond this are mistakes, and would overflow the painter's fixed-point maths.</summary>
    public const double CoordinateLimit = 100_000;

    private static readonly JsonReaderOptions Options = new() { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Disallow };

    private static readonly string CoordinateRange =
        string.Create(CultureInfo.InvariantCulture, $"must be between {-CoordinateLimit} and {CoordinateLimit}");

    private string?[] _names = new string?[MaxDepth + 8];
    private int[] _indexes = new int[MaxDepth + 8];
    private int _depth;

    public JsonProblems Problems { get; private set; } = null!;

    /// <summary>
    /// Reads <paramref name="bytes"/> (a byte-order mark allowed) with <paramref name="read"/>, which gets the
    /// reader on the first token. A file that is not JSON, not UTF-8 or not text gives that one problem and null.
    /// </summary>
    public T? Parse<T>(ReadOnlyMemory<byte> bytes, JsonProblems problems, RootReader<T> read)
        where T : class
    {
        Problems = problems;
        _depth = 0;
        ReadOnlyMemory<byte> text;
        try
        {
            text = GameFile.JsonText(bytes);
        }
        catch (JsonException e)
        {
            problems.Add("", GameFile.Describe(e, MaxDepth));
            return null;
        }
        var reader = new Utf8JsonReader(text.Span, Options);
        try
        {
            Advance(ref reader);
            var result = read(ref reader);
            // Anything after the value is an error the reader throws for.
            reader.Read();
            return result;
        }
        catch (JsonTextException bad)
        {
            return Refuse<T>(bad, ref reader);
        }
        catch (JsonException e)
        {
            problems.Clear();
            problems.Add("", GameFile.Describe(e, MaxDepth));
            return null;
        }
        finally
        {
            Problems = null!;
        }
    }

    /// <summary>Broken JSON further on is what gets reported, as it is the first thing wrong with the file.</summary>
    private T? Refuse<T>(JsonTextException bad, ref Utf8JsonReader reader)
        where T : class
    {
        JsonException reason = bad;
        try
        {
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            reason = e;
        }
        Problems.Clear();
        Problems.Add("", GameFile.Describe(reason, MaxDepth));
        return null;
    }

    // ---- the path ----

    public void Push(string name)
    {
        Grow();
        _names[_depth++] = name;
    }

    public void Push(int index)
    {
        Grow();
        _names[_depth] = null;
        _indexes[_depth++] = index;
    }

    public void Pop() => _depth--;

    private void Grow()
    {
        if (_depth < _names.Length)
            return;
        Array.Resize(ref _names, _names.Length * 2);
        Array.Resize(ref _indexes, _indexes.Length * 2);
    }

    /// <summary>The path of the value being read, as problems name it: markers[0].collider.radius.</summary>
    public string Here => PathText(dollar: false);

    public string PathOf(string name) => JsonProblems.Child(Here, name);

    private string PathText(bool dollar)
    {
        var text = new StringBuilder(dollar ? "$" : "");
        for (int i = 0; i < _depth; i++)
        {
            if (_names[i] is { } name)
            {
                if (text.Length > 0)
                    text.Append('.');
                text.Append(name);
            }
            else
            {
                text.Append('[').Append(_indexes[i].ToString(CultureInfo.InvariantCulture)).Append(']');
            }
        }
        return text.ToString();
    }

    /// <summary>A problem with the value being read.</summary>
    public void Report(string message) => Problems.Add(Here, message);

    // ---- objects ----

    /// <summary>True on the start of an object; otherwise reports it and passes over the value.</summary>
    public bool IsObject(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.StartObject)
            return true;
        Report("must be an object");
        Skip(ref reader);
        return false;
    }

    /// <summary>
    /// Moves to the next field of the object and onto its value, with the field on the path, and gives its index
    /// in <paramref name="names"/>; false at the object's end. Repeated fields are reported and passed over, null
    /// counts as not given, and fields outside <paramref name="allowed"/> are kept for <see cref="End"/>.
    /// </summary>
    public bool Next(ref Utf8JsonReader reader, JsonFieldNames names, ulong allowed, ref FieldsSeen seen, out int field)
    {
        if (seen.OnPath)
        {
            Pop();
            seen.OnPath = false;
        }
        while (true)
        {
            if (seen.OnName)
                seen.OnName = false;
            else
                Advance(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                field = -1;
                return false;
            }
            CheckName(ref reader);
            int index = names.Find(ref reader);
            bool known = index >= 0 && (allowed & (1UL << index)) != 0;
            string? unknownName = known ? null : index >= 0 ? names.Names[index] : PropertyName(ref reader);
            Advance(ref reader);
            if (unknownName is null)
            {
                ulong bit = 1UL << index;
                if ((seen.Seen & bit) != 0)
                {
                    Problems.Add(PathOf(names.Names[index]), "is given more than once");
                    Skip(ref reader, names.Names[index]);
                    continue;
                }
                seen.Seen |= bit;
                if (reader.TokenType == JsonTokenType.Null)
                    continue;
                seen.Given |= bit;
                Push(names.Names[index]);
                seen.OnPath = true;
                field = index;
                return true;
            }
            string name = unknownName;
            seen.Unknown ??= [];
            if (seen.Unknown.Contains(name))
                Problems.Add(PathOf(name), "is given more than once");
            seen.Unknown.Add(name);
            Skip(ref reader, name);
        }
    }

    /// <summary>After <see cref="Next"/> returned false: reports the required fields not given, then the unknown ones.</summary>
    public void End(ref FieldsSeen seen, JsonFieldNames names, ulong required, bool reportUnknown = true)
    {
        if (seen.OnPath)
        {
            Pop();
            seen.OnPath = false;
        }
        for (ulong missing = required & ~seen.Given; missing != 0; missing &= missing - 1)
            Problems.Add(PathOf(names.Names[BitOperations.TrailingZeroCount(missing)]), "is required");
        if (reportUnknown && seen.Unknown is { } unknown)
        {
            foreach (var name in unknown)
                Problems.Add(PathOf(name), "is not a known field");
        }
    }

    /// <summary>
    /// With the reader on an object's start: what its type field (field 0 of <paramref name="names"/>) names, the
    /// index in <paramref name="choices"/>, -1 for another string, -2 when there is none that can be read. A type
    /// given first, as the game writes it, is read and checked here (<paramref name="unknown"/> is the problem of
    /// a type that is none of the choices); otherwise a copy of the reader looks ahead for it, and <see cref="Next"/>
    /// goes on from the first field.
    /// </summary>
    public int ReadType(ref Utf8JsonReader reader, JsonFieldNames names, JsonFieldNames choices, string unknown, ref FieldsSeen seen)
    {
        Advance(ref reader);
        if (reader.TokenType == JsonTokenType.PropertyName)
            CheckName(ref reader);
        if (reader.TokenType != JsonTokenType.PropertyName || names.Find(ref reader) != 0)
        {
            seen.OnName = true;
            return Peek(reader, names, choices);
        }
        Advance(ref reader);
        seen.Seen |= 1;
        if (reader.TokenType == JsonTokenType.Null)
            return -2;
        seen.Given |= 1;
        Push(names.Names[0]);
        int choice = Choice(ref reader, choices);
        if (choice == -1)
            Report(unknown);
        Pop();
        return choice;
    }

    /// <summary>With the copy of a reader on a field's name (or the object's end): what the type field further on names, as <see cref="ReadType"/>.</summary>
    private static int Peek(Utf8JsonReader look, JsonFieldNames names, JsonFieldNames choices, int maxLength = 4096)
    {
        try
        {
            while (look.TokenType == JsonTokenType.PropertyName)
            {
                bool wanted = names.Find(ref look) == 0;
                look.Read();
                if (wanted)
                {
                    if (look.TokenType != JsonTokenType.String)
                        return -2;
                    int choice = choices.Find(ref look);
                    if (choice >= 0)
                        return choice;
                    return look.GetString()!.Length > maxLength ? -2 : -1;
                }
                look.Skip();
                look.Read();
            }
            return -2;
        }
        catch (InvalidOperationException)
        {
            // A name or string that is not text: the reading proper refuses the file for it.
            return -2;
        }
    }

    // ---- arrays ----

    /// <summary>With the reader on an array's start (the reader itself stays there): how many items it holds.</summary>
    public static int CountItems(Utf8JsonReader look)
    {
        int count = 0;
        while (look.Read() && look.TokenType != JsonTokenType.EndArray)
        {
            count++;
            look.Skip();
        }
        return count;
    }

    /// <summary>True on the start of an array; otherwise reports it and passes over the value.</summary>
    public bool IsArray(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.StartArray)
            return true;
        Report("must be an array");
        Skip(ref reader);
        return false;
    }

    /// <summary>Moves onto the next item of an array, false at its end; the caller keeps the index on the path.</summary>
    public static bool NextItem(ref Utf8JsonReader reader)
    {
        Advance(ref reader);
        return reader.TokenType != JsonTokenType.EndArray;
    }

    /// <param name="what">The items' name, plural when <paramref name="min"/> is more than one.</param>
    public void CheckCount(int count, int min, string what, int max = int.MaxValue)
    {
        if (count < min)
            Report(min == 1 ? $"must hold at least one {what}" : $"must hold at least {min} {what}");
        if (count > max)
            Report($"must hold at most {max} {what}s, not {count}");
    }

    // ---- values ----

    public string? String(ref Utf8JsonReader reader, int maxLength = 4096)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            Report("must be a string");
            Skip(ref reader);
            return null;
        }
        var text = StringValue(ref reader);
        if (text.Length > maxLength)
        {
            Report($"must be at most {maxLength} characters long");
            return null;
        }
        return text;
    }

    /// <summary>A string field that names one of <paramref name="choices"/>: its index, -1 for another string, -2 when it is no string.</summary>
    public int Choice(ref Utf8JsonReader reader, JsonFieldNames choices, int maxLength = 4096)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            CheckValue(ref reader);
            int choice = choices.Find(ref reader);
            if (choice >= 0)
                return choice;
        }
        return String(ref reader, maxLength) is null ? -2 : -1;
    }

    public bool? Bool(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.True or JsonTokenType.False)
            return reader.TokenType == JsonTokenType.True;
        Report("must be true or false");
        Skip(ref reader);
        return null;
    }

    public int? Integer(ref Utf8JsonReader reader, int min = int.MinValue, int max = int.MaxValue)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int n))
        {
            Report("must be an integer");
            Skip(ref reader);
            return null;
        }
        if (n < min || n > max)
        {
            Report(min == max ? $"must be {min}" : max == int.MaxValue ? $"must be at least {min}" : $"must be between {min} and {max}");
            return null;
        }
        return n;
    }

    public float? Number(ref Utf8JsonReader reader, NumberRule rule = NumberRule.Coordinate)
    {
        double value = double.NaN;
        if (reader.TokenType != JsonTokenType.Number)
            Skip(ref reader);
        else
            value = NumberValue(ref reader);
        return Number(value, rule);
    }

    /// <summary>The value of the number token under the reader, NaN when it is out of range.</summary>
    public static double NumberValue(ref Utf8JsonReader reader)
    {
        if (!reader.HasValueSequence)
        {
            var text = reader.ValueSpan;
            int at = 0;
            if (PlainNumber.TryRead(text, ref at, out double value) && at == text.Length)
                return value;
        }
        return reader.TryGetDouble(out var parsed) && double.IsFinite(parsed) ? parsed : double.NaN;
    }

    /// <summary>Checks a number read before (NaN for a value that was no number).</summary>
    public float? Number(double value, NumberRule rule)
    {
        if (!double.IsFinite(value))
        {
            Report(rule == NumberRule.Positive ? "must be a positive number" : "must be a finite number");
            return null;
        }
        string? broken = rule switch
        {
            NumberRule.Positive when !(value > 0) || value > CoordinateLimit => "must be a positive number",
            NumberRule.NonNegative when value < 0 || value > CoordinateLimit => "must be a number of at least 0",
            NumberRule.Fraction when value < 0 || value > 1 => "must be a number from 0 to 1",
            NumberRule.NonZero when value == 0 || Math.Abs(value) > 1000 => "must be a non-zero number between -1000 and 1000",
            NumberRule.Coordinate when Math.Abs(value) > CoordinateLimit => CoordinateRange,
            _ => null,
        };
        if (broken is not null)
        {
            Report(broken);
            return null;
        }
        return (float)value;
    }

    /// <summary>An array of exactly <paramref name="count"/> items; otherwise <paramref name="shape"/> is reported and the value passed over.</summary>
    public bool IsTuple(ref Utf8JsonReader reader, int count, string shape)
    {
        if (reader.TokenType == JsonTokenType.StartArray && CountItems(reader) == count)
            return true;
        Report(shape);
        Skip(ref reader);
        return false;
    }

    public Vector2? Vector(ref Utf8JsonReader reader, NumberRule rule = NumberRule.Coordinate)
    {
        Span<double> values = stackalloc double[2];
        if (!Numbers(ref reader, values, "must be an array of two numbers [x, y]"))
            return null;
        var x = Item(values[0], 0, rule);
        var y = Item(values[1], 1, rule);
        return x is { } a && y is { } b ? new Vector2(a, b) : null;
    }

    /// <summary>
    /// An array of exactly as many items as <paramref name="values"/> holds, read into it (NaN for an item that is
    /// no number, for <see cref="Item(double, int, NumberRule)"/> to report); otherwise <paramref name="shape"/> is reported.
    /// </summary>
    public bool Numbers(ref Utf8JsonReader reader, scoped Span<double> values, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            Report(shape);
            Skip(ref reader);
            return false;
        }
        int count = 0;
        while (NextItem(ref reader))
        {
            double value = double.NaN;
            if (reader.TokenType == JsonTokenType.Number)
            {
                value = NumberValue(ref reader);
            }
            else
            {
                Push(count);
                Skip(ref reader);
                Pop();
            }
            if (count < values.Length)
                values[count] = value;
            count++;
        }
        if (count == values.Length)
            return true;
        Report(shape);
        return false;
    }

    /// <summary>Checks item <paramref name="index"/> of a tuple read by <see cref="Numbers"/>.</summary>
    public float? Item(double value, int index, NumberRule rule)
    {
        Push(index);
        var checkedValue = Number(value, rule);
        Pop();
        return checkedValue;
    }

    /// <summary>The next item of a tuple, as a number.</summary>
    public float? Item(ref Utf8JsonReader reader, int index, NumberRule rule)
    {
        Advance(ref reader);
        Push(index);
        var value = Number(ref reader, rule);
        Pop();
        return value;
    }

    public SceneColor? Color(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            if (!reader.ValueIsEscaped)
            {
                if (ParseColor(reader.ValueSpan) is { } color)
                    return color;
            }
            else if (SceneColor.TryParse(StringValue(ref reader), out var color))
            {
                return color;
            }
        }
        else
        {
            Skip(ref reader);
        }
        Report("must be a colour written #rrggbb or #rrggbbaa");
        return null;
    }

    /// <summary>#rrggbb or #rrggbbaa, as <see cref="SceneColor.TryParse"/> reads it, from the file's bytes.</summary>
    private static SceneColor? ParseColor(ReadOnlySpan<byte> text)
    {
        if (text.Length is not (7 or 9) || text[0] != (byte)'#')
            return null;
        Span<byte> channels = stackalloc byte[4];
        channels[3] = 255;
        for (int i = 1; i < text.Length; i += 2)
        {
            int high = HexDigit(text[i]), low = HexDigit(text[i + 1]);
            if (high < 0 || low < 0)
                return null;
            channels[i / 2] = (byte)(high * 16 + low);
        }
        return new SceneColor(channels[0], channels[1], channels[2], channels[3]);
    }

    private static int HexDigit(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    // ---- passing over ----

    /// <summary>Passes over a value, still refusing strings in it that are not text.</summary>
    public void Skip(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                CheckValue(ref reader);
                break;
            case JsonTokenType.StartObject:
                while (true)
                {
                    Advance(ref reader);
                    if (reader.TokenType == JsonTokenType.EndObject)
                        break;
                    CheckName(ref reader);
                    var name = PropertyName(ref reader);
                    Advance(ref reader);
                    Skip(ref reader, name);
                }
                break;
            case JsonTokenType.StartArray:
                for (int i = 0; NextItem(ref reader); i++)
                {
                    Push(i);
                    Skip(ref reader);
                    Pop();
                }
                break;
        }
    }

    private void Skip(ref Utf8JsonReader reader, string field)
    {
        Push(field);
        Skip(ref reader);
        Pop();
    }

    // ---- text ----

    private string StringValue(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new JsonTextException($"a string that is not valid text (a lone surrogate escape) at {PathText(dollar: true)}");
        }
    }

    private static string PropertyName(ref Utf8JsonReader reader) => reader.GetString()!;

    private void CheckValue(ref Utf8JsonReader reader)
    {
        if (reader.ValueIsEscaped)
            _ = StringValue(ref reader);
    }

    private void CheckName(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped)
            return;
        try
        {
            _ = reader.GetString();
        }
        catch (InvalidOperationException)
        {
            throw new JsonTextException($"a name that is not valid text (a lone surrogate escape) in {PathText(dollar: true)}");
        }
    }

    /// <summary>Reads the next token; the reader itself throws when the file ends inside a value.</summary>
    public static void Advance(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
            throw new JsonException("the file ends inside a value");
    }
}
