using System.Text;
using System.Text.Json;

namespace TwinFrames.Levels.Json;

/// <summary>
/// The field names of one kind of object (or the words one string field may hold), matched against the
/// reader's bytes without making strings; bit i of a field mask stands for <see cref="Names"/>[i].
/// </summary>
internal sealed class JsonFieldNames
{
    private readonly byte[][] _utf8;

    public JsonFieldNames(params string[] names)
    {
        if (names.Length > 64)
            throw new ArgumentException("a mask holds at most 64 fields", nameof(names));
        Names = names;
        _utf8 = [.. names.Select(Encoding.UTF8.GetBytes)];
    }

    public IReadOnlyList<string> Names { get; }

    /// <summary>The mask of the named fields.</summary>
    public ulong Mask(params string[] names)
    {
        ulong mask = 0;
        foreach (var name in names)
        {
            int at = Array.IndexOf((string[])Names, name);
            if (at < 0)
                throw new ArgumentException($"\"{name}\" is not one of the fields", nameof(names));
            mask |= 1UL << at;
        }
        return mask;
    }

    /// <summary>The index of the reader's current property name or string, or -1 when it is none of them.</summary>
    public int Find(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped)
        {
            var text = reader.ValueSpan;
            for (int i = 0; i < _utf8.Length; i++)
            {
                if (text.Length == _utf8[i].Length && text.SequenceEqual(_utf8[i]))
                    return i;
            }
            return -1;
        }
        for (int i = 0; i < _utf8.Length; i++)
        {
            if (reader.ValueTextEquals(_utf8[i]))
                return i;
        }
        return -1;
    }
}
