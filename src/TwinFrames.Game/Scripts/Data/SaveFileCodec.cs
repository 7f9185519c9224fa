using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace TwinFrames.Game.Data;

/// <summary>
/// Encodes and decodes the two save files: a binary serialization stream (MS-NRBF) holding one
/// record, in exactly the layout that files already on players' devices have. The decoder accepts
/// members in any order, skips members it does not know, leaves missing ones zero, false or absent,
/// and answers every damaged or truncated stream with false, never an exception. It allocates
/// the record and its text, nothing else.
/// </summary>
public static class SaveFileCodec
{
    /// <summary>The library name written in every file; readers ignore it, but its length fixes the file sizes.</summary>
    public const string LibraryName = "TwinFrames.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string ConfigClassName = "DatosConfig";

    public const string GameClassName = "DatosAGuardar";

    private const int HeaderLength = 17;
    private const int LibraryId = 2;
    private const int RootObjectId = 1;
    private const int TextObjectId = 3;

    // Marks the text member in a layout's type table.
    private const byte Text = 0;

    private static readonly RecordLayout ConfigLayout = new(
        ConfigClassName,
        [
            ("<sonido>k__BackingField", NrbfTypes.Boolean),
            ("<musica>k__BackingField", NrbfTypes.Boolean),
            ("<conectadoGoogle>k__BackingField", NrbfTypes.Boolean),
            ("<idioma>k__BackingField", Text),
            ("<primeraCorrida>k__BackingField", NrbfTypes.Boolean),
        ]);

    private static readonly RecordLayout GameLayout = new(
        GameClassName,
        [
            ("<partidasHastaRate>k__BackingField", NrbfTypes.Int32),
            ("<muestraRate>k__BackingField", NrbfTypes.Boolean),
            ("VERSION", NrbfTypes.Int32),
            ("<dontUpdateVersion>k__BackingField", NrbfTypes.Single),
            ("PuntosTotales", NrbfTypes.Int32),
            ("CantJugadasTot", NrbfTypes.Int32),
            ("cantInterstitials", NrbfTypes.Int32),
            ("cantRewarded", NrbfTypes.Int32),
            ("ultimoNivel", NrbfTypes.Int32),
            ("cantMinTot", NrbfTypes.Int32),
            ("coins", NrbfTypes.Int32),
            ("ultimoInicio", NrbfTypes.DateTime),
        ]);

    private const int GameValuesLength = 4 + 1 + 4 + 4 + 7 * 4 + 8;

    // ---- Encoding ----

    public static int GetEncodedLength(DatosConfig datos) => ConfigLength(datos.idioma);

    public static int GetEncodedLength(DatosAGuardar datos) => GameLayout.Prefix.Length + GameValuesLength + 1;

    public static byte[] Encode(DatosConfig datos)
    {
        var idioma = datos.idioma;
        var bytes = new byte[ConfigLength(idioma)];
        WriteConfig(datos, idioma, bytes);
        return bytes;
    }

    public static byte[] Encode(DatosAGuardar datos)
    {
        var bytes = new byte[GetEncodedLength(datos)];
        WriteGame(datos, bytes);
        return bytes;
    }

    /// <summary>Writes the file image to <paramref name="writer"/> and returns its length.</summary>
    public static int Encode(DatosConfig datos, IBufferWriter<byte> writer)
    {
        // The text is read once so that a change on another thread cannot make the length and the bytes disagree.
        var idioma = datos.idioma;
        var length = ConfigLength(idioma);
        WriteConfig(datos, idioma, writer.GetSpan(length)[..length]);
        writer.Advance(length);
        return length;
    }

    /// <summary>Writes the file image to <paramref name="writer"/> and returns its length.</summary>
    public static int Encode(DatosAGuardar datos, IBufferWriter<byte> writer)
    {
        var length = GetEncodedLength(datos);
        WriteGame(datos, writer.GetSpan(length)[..length]);
        writer.Advance(length);
        return length;
    }

    private static int ConfigLength(string? idioma)
    {
        var text = idioma is null ? 1 : 1 + 4 + LengthPrefixSize(Encoding.UTF8.GetByteCount(idioma)) + Encoding.UTF8.GetByteCount(idioma);
        return ConfigLayout.Prefix.Length + 4 + text + 1;
    }

    private static void WriteConfig(DatosConfig datos, string? idioma, Span<byte> destination)
    {
        ConfigLayout.Prefix.CopyTo(destination);
        var at = ConfigLayout.Prefix.Length;
        destination[at++] = datos.sonido ? (byte)1 : (byte)0;
        destination[at++] = datos.musica ? (byte)1 : (byte)0;
        destination[at++] = datos.conectadoGoogle ? (byte)1 : (byte)0;
        if (idioma is null)
        {
            destination[at++] = NrbfTypes.ObjectNull;
        }
        else
        {
            destination[at++] = NrbfTypes.BinaryObjectString;
            BinaryPrimitives.WriteInt32LittleEndian(destination[at..], TextObjectId);
            at += 4;
            var count = Encoding.UTF8.GetByteCount(idioma);
            at += WriteLengthPrefix(destination[at..], count);
            at += Encoding.UTF8.GetBytes(idioma, destination[at..]);
        }
        destination[at++] = datos.primeraCorrida ? (byte)1 : (byte)0;
        destination[at] = NrbfTypes.MessageEnd;
    }

    private static void WriteGame(DatosAGuardar datos, Span<byte> destination)
    {
        GameLayout.Prefix.CopyTo(destination);
        var values = destination[GameLayout.Prefix.Length..];
        BinaryPrimitives.WriteInt32LittleEndian(values, datos.partidasHastaRate);
        values[4] = datos.muestraRate ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(values[5..], datos.VERSION);
        BinaryPrimitives.WriteSingleLittleEndian(values[9..], datos.dontUpdateVersion);
        BinaryPrimitives.WriteInt32LittleEndian(values[13..], datos.PuntosTotales);
        BinaryPrimitives.WriteInt32LittleEndian(values[17..], datos.CantJugadasTot);
        BinaryPrimitives.WriteInt32LittleEndian(values[21..], datos.cantInterstitials);
        BinaryPrimitives.WriteInt32LittleEndian(values[25..], datos.cantRewarded);
        BinaryPrimitives.WriteInt32LittleEndian(values[29..], datos.ultimoNivel);
        BinaryPrimitives.WriteInt32LittleEndian(values[33..], datos.cantMinTot);
        BinaryPrimitives.WriteInt32LittleEndian(values[37..], datos.coins);
        BinaryPrimitives.WriteUInt64LittleEndian(values[41..], DateTimeBits.ToRaw(datos.ultimoInicio));
        values[GameValuesLength] = NrbfTypes.MessageEnd;
    }

    private static int LengthPrefixSize(int length)
    {
        var size = 1;
        for (var rest = (uint)length >> 7; rest != 0; rest >>= 7) size++;
        return size;
    }

    private static int WriteLengthPrefix(Span<byte> destination, int length)
    {
        var rest = (uint)length;
        var at = 0;
        while (rest >= 0x80)
        {
            destination[at++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        destination[at++] = (byte)rest;
        return at;
    }

    // ---- Decoding ----

    public static bool TryDecodeDatosConfig(ReadOnlySpan<byte> data, [NotNullWhen(true)] out DatosConfig? datos)
    {
        var fast = TryReadConfigAsWritten(data, out datos);
        if (fast != Shortcut.NotTaken) return fast == Shortcut.Decoded;
        var reader = new NrbfSpanReader(data);
        return TryReadClassHeader(data, ref reader, out var header)
            && data.Slice(header.ClassNameStart, header.ClassNameLength).SequenceEqual(ConfigLayout.ClassName)
            && TryReadConfig(data, ref reader, header, out datos);
    }

    public static bool TryDecodeDatosAGuardar(ReadOnlySpan<byte> data, [NotNullWhen(true)] out DatosAGuardar? datos)
    {
        var fast = TryReadGameAsWritten(data, out datos);
        if (fast != Shortcut.NotTaken) return fast == Shortcut.Decoded;
        var reader = new NrbfSpanReader(data);
        return TryReadClassHeader(data, ref reader, out var header)
            && data.Slice(header.ClassNameStart, header.ClassNameLength).SequenceEqual(GameLayout.ClassName)
            && TryReadGame(data, ref reader, header, out datos);
    }

    /// <summary>
    /// Decodes either record, chosen by the class name in the stream; on failure <paramref name="problem"/>
    /// says what is wrong and where, for tools that show it to a person.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, [NotNullWhen(true)] out object? record, [NotNullWhen(false)] out string? problem)
    {
        var reader = new NrbfSpanReader(data);
        record = null;
        problem = null;
        if (TryReadClassHeader(data, ref reader, out var header))
        {
            var className = data.Slice(header.ClassNameStart, header.ClassNameLength);
            if (className.SequenceEqual(ConfigLayout.ClassName))
            {
                if (TryReadConfig(data, ref reader, header, out var datos))
                {
                    record = datos;
                    return true;
                }
            }
            else if (className.SequenceEqual(GameLayout.ClassName))
            {
                if (TryReadGame(data, ref reader, header, out var datos))
                {
                    record = datos;
                    return true;
                }
            }
            else
            {
                problem = $"the record is of class \"{Encoding.UTF8.GetString(className)}\", not {ConfigClassName} or {GameClassName}";
                return false;
            }
        }
        problem = $"{reader.Problem ?? "the file is damaged"} (at byte {reader.Position})";
        return false;
    }

    private static bool TryReadConfig(ReadOnlySpan<byte> data, ref NrbfSpanReader reader, in ClassHeader header, [NotNullWhen(true)] out DatosConfig? datos)
    {
        datos = null;
        Span<ulong> values = stackalloc ulong[5];
        if (!TryReadMembers(data, ref reader, header, ConfigLayout, values, out var idioma)) return false;
        datos = new DatosConfig
        {
            sonido = values[0] != 0,
            musica = values[1] != 0,
            conectadoGoogle = values[2] != 0,
            idioma = idioma,
            primeraCorrida = values[4] != 0,
        };
        return true;
    }

    private static bool TryReadGame(ReadOnlySpan<byte> data, ref NrbfSpanReader reader, in ClassHeader header, [NotNullWhen(true)] out DatosAGuardar? datos)
    {
        datos = null;
        Span<ulong> values = stackalloc ulong[12];
        if (!TryReadMembers(data, ref reader, header, GameLayout, values, out _)) return false;
        // The range was checked while reading.
        DateTimeBits.TryFromRaw(values[11], out var ultimoInicio);
        datos = new DatosAGuardar
        {
            partidasHastaRate = (int)values[0],
            muestraRate = values[1] != 0,
            VERSION = (int)values[2],
            dontUpdateVersion = BitConverter.Int32BitsToSingle((int)values[3]),
            PuntosTotales = (int)values[4],
            CantJugadasTot = (int)values[5],
            cantInterstitials = (int)values[6],
            cantRewarded = (int)values[7],
            ultimoNivel = (int)values[8],
            cantMinTot = (int)values[9],
            coins = (int)values[10],
            ultimoInicio = ultimoInicio,
        };
        return true;
    }

    private enum Shortcut
    {
        NotTaken,
        Decoded,
        Undecodable,
    }

    /// <summary>
    /// Finds the member values of a file whose class record is exactly the one the game writes (every
    /// file the game has written, whatever its library name); false sends the stream to the general reader.
    /// </summary>
    private static bool TryFindValuesAsWritten(ReadOnlySpan<byte> data, RecordLayout layout, out int valuesStart)
    {
        valuesStart = 0;
        var header = layout.Prefix.AsSpan(0, HeaderLength);
        if (data.Length < HeaderLength + 5 || !data[..HeaderLength].SequenceEqual(header) || data[HeaderLength] != NrbfTypes.BinaryLibrary
            || BinaryPrimitives.ReadInt32LittleEndian(data[(HeaderLength + 1)..]) != LibraryId) return false;
        var reader = new NrbfSpanReader(data, HeaderLength + 5);
        if (!reader.TryReadLengthPrefixed(out _) || !data[reader.Position..].StartsWith(layout.ClassRecord)) return false;
        valuesStart = reader.Position + layout.ClassRecord.Length;
        return true;
    }

    // The general reader gives the same answer for these streams; this only skips its member-by-member work.
    private static Shortcut TryReadGameAsWritten(ReadOnlySpan<byte> data, out DatosAGuardar? datos)
    {
        datos = null;
        if (!TryFindValuesAsWritten(data, GameLayout, out var at)) return Shortcut.NotTaken;
        var values = data[at..];
        if (values.Length <= GameValuesLength || values[GameValuesLength] != NrbfTypes.MessageEnd
            || !DateTimeBits.TryFromRaw(BinaryPrimitives.ReadUInt64LittleEndian(values[41..]), out var ultimoInicio)) return Shortcut.Undecodable;
        datos = new DatosAGuardar
        {
            partidasHastaRate = BinaryPrimitives.ReadInt32LittleEndian(values),
            muestraRate = values[4] != 0,
            VERSION = BinaryPrimitives.ReadInt32LittleEndian(values[5..]),
            dontUpdateVersion = BinaryPrimitives.ReadSingleLittleEndian(values[9..]),
            PuntosTotales = BinaryPrimitives.ReadInt32LittleEndian(values[13..]),
            CantJugadasTot = BinaryPrimitives.ReadInt32LittleEndian(values[17..]),
            cantInterstitials = BinaryPrimitives.ReadInt32LittleEndian(values[21..]),
            cantRewarded = BinaryPrimitives.ReadInt32LittleEndian(values[25..]),
            ultimoNivel = BinaryPrimitives.ReadInt32LittleEndian(values[29..]),
            cantMinTot = BinaryPrimitives.ReadInt32LittleEndian(values[33..]),
            coins = BinaryPrimitives.ReadInt32LittleEndian(values[37..]),
            ultimoInicio = ultimoInicio,
        };
        return Shortcut.Decoded;
    }

    private static Shortcut TryReadConfigAsWritten(ReadOnlySpan<byte> data, out DatosConfig? datos)
    {
        datos = null;
        if (!TryFindValuesAsWritten(data, ConfigLayout, out var at)) return Shortcut.NotTaken;
        if (data.Length - at < 4) return Shortcut.Undecodable;
        string? idioma = null;
        var reader = new NrbfSpanReader(data, at + 4);
        switch (data[at + 3])
        {
            case NrbfTypes.ObjectNull:
                break;
            case NrbfTypes.BinaryObjectString:
                if (!reader.TryReadInt32(out _) || !reader.TryReadUtf8Text(out var utf8)) return Shortcut.Undecodable;
                idioma = Encoding.UTF8.GetString(utf8);
                break;
            default:
                // Runs of nulls and damage alike are the general reader's to judge.
                return Shortcut.NotTaken;
        }
        if (!reader.TryReadByte(out var primeraCorrida) || !reader.TryReadByte(out var end) || end != NrbfTypes.MessageEnd) return Shortcut.Undecodable;
        datos = new DatosConfig
        {
            sonido = data[at] != 0,
            musica = data[at + 1] != 0,
            conectadoGoogle = data[at + 2] != 0,
            idioma = idioma,
            primeraCorrida = primeraCorrida != 0,
        };
        return Shortcut.Decoded;
    }

    /// <summary>Where the parts of the class record lie, once its header has been checked.</summary>
    private readonly record struct ClassHeader(int ClassNameStart, int ClassNameLength, int MemberCount, int NamesStart, int TypesStart, int InfosStart);

    /// <summary>
    /// Reads the stream header, the library and the class record up to its member values, checking
    /// every count and code; the member names and types are left in place and revisited by position.
    /// </summary>
    private static bool TryReadClassHeader(ReadOnlySpan<byte> data, ref NrbfSpanReader reader, out ClassHeader header)
    {
        header = default;
        if (!reader.TryReadByte(out var recordType)) return false;
        if (recordType != NrbfTypes.SerializedStreamHeader) return reader.FailAt(0, "the file does not start with a serialization header");
        if (!reader.TryReadInt32(out var rootId) || !reader.TryReadInt32(out _)
            || !reader.TryReadInt32(out var major) || !reader.TryReadInt32(out var minor)) return false;
        if (major != 1 || minor != 0) return reader.FailAt(reader.Position - 8, "the serialization format version is not 1.0");

        if (!reader.TryReadByte(out recordType)) return false;
        if (recordType != NrbfTypes.BinaryLibrary) return reader.FailAt(reader.Position - 1, "the library record is missing");
        if (!reader.TryReadInt32(out var libraryId) || !reader.TryReadLengthPrefixed(out _)) return false;

        if (!reader.TryReadByte(out recordType)) return false;
        if (recordType != NrbfTypes.ClassWithMembersAndTypes) return reader.FailAt(reader.Position - 1, "the record is not a class with members and types");
        if (!reader.TryReadInt32(out var objectId)) return false;
        if (objectId != rootId) return reader.FailAt(reader.Position - 4, "the class record is not the root object");
        if (!reader.TryReadLengthPrefixed(out var className)) return false;
        var classNameStart = reader.Position - className.Length;
        if (!reader.TryReadInt32(out var memberCount)) return false;
        // Every member takes at least a name byte and a type byte.
        if (memberCount < 0 || memberCount > reader.Remaining / 2) return reader.FailAt(reader.Position - 4, "the member count does not fit in the file");

        var namesStart = reader.Position;
        for (var i = 0; i < memberCount; i++)
        {
            if (!reader.TryReadLengthPrefixed(out _)) return false;
        }

        var typesStart = reader.Position;
        var primitives = 0;
        for (var i = 0; i < memberCount; i++)
        {
            if (!reader.TryReadByte(out var memberType)) return false;
            if (memberType == NrbfTypes.MemberPrimitive) primitives++;
            else if (memberType != NrbfTypes.MemberString) return reader.FailAt(reader.Position - 1, "a member is neither a primitive value nor a text");
        }

        var infosStart = reader.Position;
        for (var i = 0; i < primitives; i++)
        {
            if (!reader.TryReadByte(out var primitiveType)) return false;
            if (!NrbfTypes.IsInlinePrimitive(primitiveType)) return reader.FailAt(reader.Position - 1, "a member has an unknown primitive type");
        }

        if (!reader.TryReadInt32(out var classLibraryId)) return false;
        if (classLibraryId != libraryId) return reader.FailAt(reader.Position - 4, "the class names a library that the file does not define");

        header = new ClassHeader(classNameStart, className.Length, memberCount, namesStart, typesStart, infosStart);
        return true;
    }

    /// <summary>
    /// Reads the member values in file order, keeping those the layout knows by name: each primitive
    /// as its raw bits in <paramref name="values"/>, the text member in <paramref name="text"/>.
    /// Members the file lacks stay zero (or absent).
    /// </summary>
    private static bool TryReadMembers(ReadOnlySpan<byte> data, ref NrbfSpanReader reader, in ClassHeader header, RecordLayout layout,
        scoped Span<ulong> values, out string? text)
    {
        text = null;
        values.Clear();
        var names = new NrbfSpanReader(data, header.NamesStart);
        var info = header.InfosStart;
        var pendingNulls = 0;
        var seen = 0;
        for (var i = 0; i < header.MemberCount; i++)
        {
            names.TryReadLengthPrefixed(out var name);
            var known = layout.Find(name, i);
            if (known >= 0)
            {
                if ((seen & (1 << known)) != 0) return reader.Fail("a member appears twice");
                seen |= 1 << known;
            }

            if (data[header.TypesStart + i] == NrbfTypes.MemberPrimitive)
            {
                var primitiveType = data[info++];
                // A run of nulls can only cover members whose values are records.
                if (pendingNulls > 0) return reader.Fail("a run of nulls covers a primitive member");
                if (known < 0)
                {
                    if (!reader.TrySkipPrimitive(primitiveType)) return false;
                    continue;
                }
                if (layout.Types[known] != primitiveType) return reader.Fail("a member has another type than the record expects");
                if (!TryReadKnownPrimitive(ref reader, primitiveType, out values[known])) return false;
            }
            else
            {
                if (!TryReadTextValue(ref reader, ref pendingNulls, out var isNull, out var utf8)) return false;
                if (known < 0) continue;
                if (layout.Types[known] != Text) return reader.Fail("a member has another type than the record expects");
                text = isNull ? null : Encoding.UTF8.GetString(utf8);
            }
        }
        if (pendingNulls > 0) return reader.Fail("a run of nulls is longer than the members it covers");
        if (!reader.TryReadByte(out var end)) return false;
        return end == NrbfTypes.MessageEnd || reader.FailAt(reader.Position - 1, "the end record is missing after the member values");
    }

    private static bool TryReadKnownPrimitive(ref NrbfSpanReader reader, byte primitiveType, out ulong raw)
    {
        raw = 0;
        switch (primitiveType)
        {
            case NrbfTypes.Boolean:
                if (!reader.TryReadByte(out var b)) return false;
                raw = b != 0 ? 1UL : 0UL;
                return true;
            case NrbfTypes.Int32:
            case NrbfTypes.Single:
                if (!reader.TryReadInt32(out var i)) return false;
                raw = (uint)i;
                return true;
            default:
                if (!reader.TryReadUInt64(out raw)) return false;
                return DateTimeBits.TryFromRaw(raw, out _) || reader.Fail("a date-time is out of range");
        }
    }

    /// <summary>A text member's value: a string record, or a null record (a run of several covers the next members too).</summary>
    private static bool TryReadTextValue(ref NrbfSpanReader reader, ref int pendingNulls, out bool isNull, out ReadOnlySpan<byte> utf8)
    {
        utf8 = default;
        isNull = true;
        if (pendingNulls > 0)
        {
            pendingNulls--;
            return true;
        }
        if (!reader.TryReadByte(out var recordType)) return false;
        switch (recordType)
        {
            case NrbfTypes.BinaryObjectString:
                isNull = false;
                return reader.TryReadInt32(out _) && reader.TryReadUtf8Text(out utf8);
            case NrbfTypes.ObjectNull:
                return true;
            case NrbfTypes.ObjectNullMultiple256:
                if (!reader.TryReadByte(out var shortRun)) return false;
                if (shortRun == 0) return reader.Fail("a run of nulls is empty");
                pendingNulls = shortRun - 1;
                return true;
            case NrbfTypes.ObjectNullMultiple:
                if (!reader.TryReadInt32(out var run)) return false;
                if (run <= 0) return reader.Fail("a run of nulls is empty");
                pendingNulls = run - 1;
                return true;
            default:
                return reader.FailAt(reader.Position - 1, "a text member holds neither a text nor a null");
        }
    }

    /// <summary>One record class as it appears on disk: names and types in file order, and the bytes that precede its values.</summary>
    private sealed class RecordLayout
    {
        public RecordLayout(string className, (string Name, byte Type)[] members)
        {
            ClassName = Encoding.UTF8.GetBytes(className);
            Names = [.. members.Select(m => Encoding.UTF8.GetBytes(m.Name))];
            Types = [.. members.Select(m => m.Type)];
            Prefix = BuildPrefix(ClassName, Names, Types);
            ClassRecord = Prefix[(HeaderLength + 1 + 4 + LengthPrefixSize(Encoding.UTF8.GetByteCount(LibraryName)) + Encoding.UTF8.GetByteCount(LibraryName))..];
        }

        public byte[] ClassName { get; }

        public byte[][] Names { get; }

        public byte[] Types { get; }

        public byte[] Prefix { get; }

        /// <summary>The class record up to its values, as the game writes it.</summary>
        public byte[] ClassRecord { get; }

        /// <summary>The index of the member with this name, or -1; files written by the game have it at <paramref name="expected"/>.</summary>
        public int Find(ReadOnlySpan<byte> name, int expected)
        {
            if ((uint)expected < (uint)Names.Length && name.SequenceEqual(Names[expected])) return expected;
            for (var i = 0; i < Names.Length; i++)
            {
                if (name.SequenceEqual(Names[i])) return i;
            }
            return -1;
        }

        private static byte[] BuildPrefix(byte[] className, byte[][] names, byte[] types)
        {
            var writer = new ArrayBufferWriter<byte>(512);
            Put(writer, NrbfTypes.SerializedStreamHeader);
            PutInt32(writer, RootObjectId);
            PutInt32(writer, -1);
            PutInt32(writer, 1);
            PutInt32(writer, 0);

            Put(writer, NrbfTypes.BinaryLibrary);
            PutInt32(writer, LibraryId);
            PutText(writer, Encoding.UTF8.GetBytes(LibraryName));

            Put(writer, NrbfTypes.ClassWithMembersAndTypes);
            PutInt32(writer, RootObjectId);
            PutText(writer, className);
            PutInt32(writer, names.Length);
            foreach (var name in names) PutText(writer, name);
            foreach (var type in types) Put(writer, type == Text ? NrbfTypes.MemberString : NrbfTypes.MemberPrimitive);
            foreach (var type in types)
            {
                if (type != Text) Put(writer, type);
            }
            PutInt32(writer, LibraryId);
            return writer.WrittenSpan.ToArray();
        }

        private static void Put(ArrayBufferWriter<byte> writer, byte value)
        {
            writer.GetSpan(1)[0] = value;
            writer.Advance(1);
        }

        private static void PutInt32(ArrayBufferWriter<byte> writer, int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(writer.GetSpan(4), value);
            writer.Advance(4);
        }

        private static void PutText(ArrayBufferWriter<byte> writer, byte[] utf8)
        {
            writer.Advance(WriteLengthPrefix(writer.GetSpan(5), utf8.Length));
            writer.Write(utf8);
        }
    }
}
