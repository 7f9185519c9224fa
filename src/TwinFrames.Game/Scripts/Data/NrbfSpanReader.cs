using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace TwinFrames.Game.Data;

/// <summary>
/// Reads the pieces of a binary serialization stream from memory. Every read checks the bytes
/// left first, so a damaged length can never make it allocate or loop; a failed read records why
/// in <see cref="Problem"/> and leaves <see cref="Position"/> where the damage was found.
/// </summary>
internal ref struct NrbfSpanReader(ReadOnlySpan<byte> data, int position = 0)
{
    private readonly ReadOnlySpan<byte> _data = data;

    public int Position = position;

    public string? Problem;

    public readonly int Remaining => _data.Length - Position;

    public bool Fail(string problem)
    {
        Problem ??= problem;
        return false;
    }

    /// <summary>Fails pointing at <paramref name="position"/>, where the offending piece starts.</summary>
    public bool FailAt(int position, string problem)
    {
        if (Problem is null) Position = position;
        return Fail(problem);
    }

    public bool TryReadByte(out byte value)
    {
        if (Position >= _data.Length)
        {
            value = 0;
            return Fail("the file ends too early");
        }
        value = _data[Position++];
        return true;
    }

    public bool TryReadInt32(out int value)
    {
        if (Remaining < 4)
        {
            value = 0;
            return Fail("the file ends too early");
        }
        value = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(Position, 4));
        Position += 4;
        return true;
    }

    public bool TryReadUInt64(out ulong value)
    {
        if (Remaining < 8)
        {
            value = 0;
            return Fail("the file ends too early");
        }
        value = BinaryPrimitives.ReadUInt64LittleEndian(_data.Slice(Position, 8));
        Position += 8;
        return true;
    }

    public bool TryReadSingle(out float value)
    {
        if (Remaining < 4)
        {
            value = 0;
            return Fail("the file ends too early");
        }
        value = BinaryPrimitives.ReadSingleLittleEndian(_data.Slice(Position, 4));
        Position += 4;
        return true;
    }

    public bool TrySkip(int count)
    {
        if (count < 0 || Remaining < count) return Fail("the file ends too early");
        Position += count;
        return true;
    }

    /// <summary>A length in bytes as a 7-bit variable-length integer, then that many bytes.</summary>
    public bool TryReadLengthPrefixed(out ReadOnlySpan<byte> bytes)
    {
        bytes = default;
        uint length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (!TryReadByte(out var b)) return false;
            // The fifth byte may only carry the top four bits of a 31-bit length.
            if (shift == 28 && b > 0x07) return Fail("a text length is not a valid number");
            length |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length > (uint)Remaining) return Fail("a text is longer than the rest of the file");
        bytes = _data.Slice(Position, (int)length);
        Position += (int)length;
        return true;
    }

    public bool TryReadUtf8Text(out ReadOnlySpan<byte> utf8)
    {
        if (!TryReadLengthPrefixed(out utf8)) return false;
        return Utf8.IsValid(utf8) || Fail("a text is not valid UTF-8");
    }

    /// <summary>Skips one primitive value of the given type code, checking that it is well formed.</summary>
    public bool TrySkipPrimitive(byte primitiveType)
    {
        switch (primitiveType)
        {
            case NrbfTypes.Boolean:
            case NrbfTypes.Byte:
            case NrbfTypes.SByte:
                return TrySkip(1);
            case NrbfTypes.Int16:
            case NrbfTypes.UInt16:
                return TrySkip(2);
            case NrbfTypes.Int32:
            case NrbfTypes.UInt32:
            case NrbfTypes.Single:
                return TrySkip(4);
            case NrbfTypes.Int64:
            case NrbfTypes.UInt64:
            case NrbfTypes.Double:
            case NrbfTypes.TimeSpan:
                return TrySkip(8);
            case NrbfTypes.DateTime:
                if (!TryReadUInt64(out var raw)) return false;
                return DateTimeBits.TryFromRaw(raw, out _) || Fail("a date-time is out of range");
            case NrbfTypes.Char:
                var status = Rune.DecodeFromUtf8(_data[Position..], out _, out var consumed);
                if (status == System.Buffers.OperationStatus.NeedMoreData) return Fail("the file ends too early");
                if (status != System.Buffers.OperationStatus.Done) return Fail("a character is not valid UTF-8");
                Position += consumed;
                return true;
            case NrbfTypes.Decimal:
                if (!TryReadLengthPrefixed(out var text)) return false;
                return decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out _)
                    || Fail("a decimal value is not a number");
            default:
                return Fail("a member has an unknown primitive type");
        }
    }
}
