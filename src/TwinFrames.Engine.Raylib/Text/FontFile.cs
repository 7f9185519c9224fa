using System.Buffers.Binary;

namespace TwinFrames.Engine.Raylib.Text;

/// <summary>
/// One face of a TrueType or OpenType file, read far enough to know which characters it has and where
/// its baseline sits. raylib reads single fonts only, so a face of a collection (.ttc, as most CJK
/// fonts ship) is copied out into a font file of its own (<see cref="Data"/>).
/// </summary>
internal sealed class FontFile
{
    /// <summary>Larger files are not fonts we want to hold in memory.</summary>
    private const long MaxBytes = 128L * 1024 * 1024;

    private readonly byte[] _data;
    private readonly int _cmap;
    private readonly int _cmapFormat;
    private readonly Dictionary<int, bool> _covers = [];
    private readonly int _hmtx;
    private readonly int _longMetrics;
    private readonly float _lineUnits;

    private FontFile(string path, int index, byte[] data, int cmap, int cmapFormat, float ascentRatio, int hmtx, int longMetrics, float lineUnits)
    {
        _hmtx = hmtx;
        _longMetrics = longMetrics;
        _lineUnits = lineUnits;
        Path = path;
        Index = index;
        _data = data;
        _cmap = cmap;
        _cmapFormat = cmapFormat;
        AscentRatio = ascentRatio;
    }

    public string Path { get; }

    public int Index { get; }

    /// <summary>A single font, as raylib reads it from memory.</summary>
    public byte[] Data => _data;

    /// <summary>How far below the top of a line its baseline lies, as a share of the font's size in raylib's terms (ascent plus descent).</summary>
    public float AscentRatio { get; }

    public string Name => Index == 0 && !Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? Path : $"{Path} #{Index}";

    /// <summary>Reads a face; null, with the reason, when the file is missing, unreadable or not a font raylib can use.</summary>
    public static FontFile? Open(string path, int index, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "the file does not exist";
                return null;
            }
            if (info.Length > MaxBytes)
            {
                problem = $"the file is larger than {MaxBytes / (1024 * 1024)} MB";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        try
        {
            return Parse(path, index, bytes, out problem);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            problem = "the file is damaged (a table lies outside it)";
            return null;
        }
    }

    /// <summary>Whether the face has a glyph for the character.</summary>
    public bool Covers(int codepoint)
    {
        if (_covers.TryGetValue(codepoint, out var known)) return known;
        bool covered;
        try
        {
            covered = GlyphIndex(codepoint) != 0;
        }
        catch (ArgumentOutOfRangeException)
        {
            // A damaged map: the character is drawn by another face, or not at all.
            covered = false;
        }
        _covers[codepoint] = covered;
        return covered;
    }

    /// <summary>How far the pen moves after the character, as a share of the font's size in raylib's terms.</summary>
    public float AdvanceRatio(int codepoint)
    {
        var glyph = Math.Min(GlyphIndex(codepoint), _longMetrics - 1);
        return BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(_hmtx + 4 * glyph)) / _lineUnits;
    }

    /// <summary>Whether the face has every character of the text but spaces.</summary>
    public bool CoversAll(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!System.Text.Rune.IsWhiteSpace(rune) && !Covers(rune.Value)) return false;
        }
        return true;
    }

    private static FontFile? Parse(string path, int index, byte[] bytes, out string? problem)
    {
        problem = null;
        var span = bytes.AsSpan();
        var start = 0;
        var collection = span.Length >= 12 && span[..4].SequenceEqual("ttcf"u8);
        if (collection)
        {
            var count = (int)BinaryPrimitives.ReadUInt32BigEndian(span[8..]);
            if (index < 0 || index >= count)
            {
                problem = $"the collection has no face {index}";
                return null;
            }
            start = checked((int)BinaryPrimitives.ReadUInt32BigEndian(span[(12 + 4 * index)..]));
        }
        else if (index != 0)
        {
            problem = $"the file is a single font and has no face {index}";
            return null;
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(span[start..]);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
        {
            problem = "the file is not a TrueType or OpenType font";
            return null;
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[(start + 4)..]);
        var records = new (uint Tag, int Offset, int Length)[tables];
        for (var i = 0; i < tables; i++)
        {
            var record = span.Slice(start + 12 + 16 * i, 16);
            var offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
            var length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            if ((long)offset + length > span.Length) throw new ArgumentOutOfRangeException(nameof(bytes));
            records[i] = (BinaryPrimitives.ReadUInt32BigEndian(record), offset, length);
        }

        var data = collection ? Extract(span, version, records) : bytes;
        if (collection) records = Records(data);

        var hhea = Find(records, "hhea");
        var cmap = Find(records, "cmap");
        if (hhea is null || cmap is null)
        {
            problem = "the font has no " + (hhea is null ? "hhea" : "cmap") + " table";
            return null;
        }
        var ascender = (short)BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea.Value.Offset + 4));
        var descender = (short)BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea.Value.Offset + 6));
        var ratio = ascender - descender > 0 ? ascender / (float)(ascender - descender) : 0.8f;

        var (subtable, format) = UnicodeSubtable(data, cmap.Value.Offset);
        if (subtable < 0)
        {
            problem = "the font has no Unicode character map";
            return null;
        }
        var hmtx = Find(records, "hmtx");
        int longMetrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea.Value.Offset + 34));
        if (hmtx is null || longMetrics == 0 || (long)hmtx.Value.Offset + 4L * longMetrics > data.Length)
        {
            problem = "the font has no horizontal metrics";
            return null;
        }
        return new FontFile(path, index, data, subtable, format, ratio, hmtx.Value.Offset, longMetrics, Math.Max(1, ascender - descender));
    }

    /// <summary>A font file of one face of a collection: its table directory, then its tables, each on four bytes.</summary>
    private static byte[] Extract(ReadOnlySpan<byte> source, uint version, (uint Tag, int Offset, int Length)[] records)
    {
        var header = 12 + 16 * records.Length;
        var size = (long)header;
        foreach (var r in records) size += (r.Length + 3) & ~3;
        var data = new byte[checked((int)size)];
        var span = data.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, version);
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)records.Length);
        var power = 1;
        var log = 0;
        while (power * 2 <= records.Length)
        {
            power *= 2;
            log++;
        }
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)(power * 16));
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)(records.Length * 16 - power * 16));
        var at = header;
        for (var i = 0; i < records.Length; i++)
        {
            var r = records[i];
            var record = span.Slice(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(record, r.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)r.Length);
            source.Slice(r.Offset, r.Length).CopyTo(span[at..]);
            at += (r.Length + 3) & ~3;
        }
        return data;
    }

    private static (uint Tag, int Offset, int Length)[] Records(byte[] data)
    {
        var span = data.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var records = new (uint, int, int)[tables];
        for (var i = 0; i < tables; i++)
        {
            var record = span.Slice(12 + 16 * i, 16);
            records[i] = (BinaryPrimitives.ReadUInt32BigEndian(record), (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        return records;
    }

    private static (int Offset, int Length)? Find((uint Tag, int Offset, int Length)[] records, string tag)
    {
        var wanted = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        foreach (var r in records)
        {
            if (r.Tag == wanted) return (r.Offset, r.Length);
        }
        return null;
    }

    /// <summary>The best Unicode map of the font: the full repertoire (format 12) before the basic plane only (format 4).</summary>
    private static (int Offset, int Format) UnicodeSubtable(byte[] data, int cmap)
    {
        var span = data.AsSpan();
        int count = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        var best = (Offset: -1, Format: 0, Rank: int.MaxValue);
        for (var i = 0; i < count; i++)
        {
            var entry = span.Slice(cmap + 4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(entry);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(entry[2..]);
            var offset = checked(cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(entry[4..]));
            int format = BinaryPrimitives.ReadUInt16BigEndian(span[offset..]);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || format is not (4 or 12)) continue;
            var rank = format == 12 ? 0 : 1;
            if (rank < best.Rank) best = (offset, format, rank);
        }
        return (best.Offset, best.Format);
    }

    private int GlyphIndex(int codepoint)
    {
        var span = _data.AsSpan();
        if (_cmapFormat == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(_cmap + 12)..]);
            int low = 0, high = groups - 1;
            while (low <= high)
            {
                var mid = (low + high) / 2;
                var group = span.Slice(_cmap + 16 + 12 * mid, 12);
                var first = BinaryPrimitives.ReadUInt32BigEndian(group);
                var last = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                if ((uint)codepoint < first) high = mid - 1;
                else if ((uint)codepoint > last) low = mid + 1;
                else return (int)(BinaryPrimitives.ReadUInt32BigEndian(group[8..]) + ((uint)codepoint - first));
            }
            return 0;
        }

        if (codepoint > 0xFFFF) return 0;
        var segments = BinaryPrimitives.ReadUInt16BigEndian(span[(_cmap + 6)..]) / 2;
        var ends = _cmap + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        for (var i = 0; i < segments; i++)
        {
            if (BinaryPrimitives.ReadUInt16BigEndian(span[(ends + 2 * i)..]) < codepoint) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + 2 * i)..]);
            if (start > codepoint) return 0;
            int delta = BinaryPrimitives.ReadUInt16BigEndian(span[(deltas + 2 * i)..]);
            int range = BinaryPrimitives.ReadUInt16BigEndian(span[(ranges + 2 * i)..]);
            if (range == 0) return (codepoint + delta) & 0xFFFF;
            var at = ranges + 2 * i + range + 2 * (codepoint - start);
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(span[at..]);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
}
