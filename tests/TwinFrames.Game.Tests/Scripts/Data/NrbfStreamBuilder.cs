using System.Buffers.Binary;
using System.Text;

namespace TwinFrames.Game.Tests.Data;

/// <summary>
/// Builds binary serialization streams by hand, one class record with the members a test wants,
/// so the decoder can be fed what other writers (or damaged files) might contain.
/// </summary>
internal sealed class NrbfStreamBuilder(string className)
{
    public const byte Boolean = 1, Byte = 2, Char = 3, Decimal = 5, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9,
        SByte = 10, Single = 11, TimeSpan = 12, DateTime = 13, UInt16 = 14, UInt32 = 15, UInt64 = 16;

    private readonly List<(string Name, byte? Primitive, Action<ValueWriter> Value)> _members = [];

    public string LibraryName { get; init; } = "TwinFrames.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public NrbfStreamBuilder Primitive(string name, byte primitiveType, Action<ValueWriter> value)
    {
        _members.Add((name, primitiveType, value));
        return this;
    }

    public NrbfStreamBuilder Text(string name, string? value, int objectId = 3) =>
        TextRecord(name, w =>
        {
            if (value is null) w.Null();
            else w.String(objectId, value);
        });

    /// <summary>A text member whose value the test writes itself (a null run, a damaged record).</summary>
    public NrbfStreamBuilder TextRecord(string name, Action<ValueWriter> value)
    {
        _members.Add((name, null, value));
        return this;
    }

    public NrbfStreamBuilder Int32Member(string name, int value) => Primitive(name, Int32, w => w.Int32(value));

    public NrbfStreamBuilder BooleanMember(string name, bool value) => Primitive(name, Boolean, w => w.Byte(value ? (byte)1 : (byte)0));

    public byte[] Build()
    {
        var w = new ValueWriter();
        w.Byte(0x00).Int32(1).Int32(-1).Int32(1).Int32(0);
        w.Byte(0x0C).Int32(2).LengthPrefixed(LibraryName);
        w.Byte(0x05).Int32(1).LengthPrefixed(className).Int32(_members.Count);
        foreach (var m in _members) w.LengthPrefixed(m.Name);
        foreach (var m in _members) w.Byte(m.Primitive is null ? (byte)1 : (byte)0);
        foreach (var m in _members)
        {
            if (m.Primitive is { } p) w.Byte(p);
        }
        w.Int32(2);
        foreach (var m in _members) m.Value(w);
        w.Byte(0x0B);
        return w.ToArray();
    }

    internal sealed class ValueWriter
    {
        private readonly MemoryStream _bytes = new();

        public ValueWriter Byte(byte value)
        {
            _bytes.WriteByte(value);
            return this;
        }

        public ValueWriter Bytes(params byte[] values)
        {
            _bytes.Write(values);
            return this;
        }

        public ValueWriter Int32(int value) => Fixed(4, s => BinaryPrimitives.WriteInt32LittleEndian(s, value));

        public ValueWriter Int64(long value) => Fixed(8, s => BinaryPrimitives.WriteInt64LittleEndian(s, value));

        public ValueWriter Single(float value) => Fixed(4, s => BinaryPrimitives.WriteSingleLittleEndian(s, value));

        public ValueWriter Double(double value) => Fixed(8, s => BinaryPrimitives.WriteDoubleLittleEndian(s, value));

        public ValueWriter Int16(short value) => Fixed(2, s => BinaryPrimitives.WriteInt16LittleEndian(s, value));

        public ValueWriter Char(char value) => Bytes(Encoding.UTF8.GetBytes([value]));

        public ValueWriter LengthPrefixed(string text)
        {
            var utf8 = Encoding.UTF8.GetBytes(text);
            for (var rest = (uint)utf8.Length; ; rest >>= 7)
            {
                if (rest < 0x80)
                {
                    Byte((byte)rest);
                    break;
                }
                Byte((byte)(rest | 0x80));
            }
            return Bytes(utf8);
        }

        public ValueWriter String(int objectId, string value) => Byte(0x06).Int32(objectId).LengthPrefixed(value);

        public ValueWriter Null() => Byte(0x0A);

        public byte[] ToArray() => _bytes.ToArray();

        private ValueWriter Fixed(int size, SpanAction write)
        {
            Span<byte> buffer = stackalloc byte[8];
            write(buffer[..size]);
            _bytes.Write(buffer[..size]);
            return this;
        }

        private delegate void SpanAction(Span<byte> span);
    }
}
