using System.Formats.Nrbf;
using System.Text;
using CsCheck;
using TwinFrames.Game.Data;
using TwinFrames.Testing;
using B = TwinFrames.Game.Tests.Data.NrbfStreamBuilder;

namespace TwinFrames.Game.Tests.Data;

public class SaveFileCodecTests
{
    private const string Sonido = "<sonido>k__BackingField", Musica = "<musica>k__BackingField",
        Conectado = "<conectadoGoogle>k__BackingField", Idioma = "<idioma>k__BackingField", Primera = "<primeraCorrida>k__BackingField";

    private const string Partidas = "<partidasHastaRate>k__BackingField", Muestra = "<muestraRate>k__BackingField",
        DontUpdate = "<dontUpdateVersion>k__BackingField";

    internal static readonly Gen<DatosConfig> GenConfig =
        Gen.Select(Gen.Bool, Gen.Bool, Gen.Bool, Gen.Bool, GenText,
            (s, m, c, p, i) => new DatosConfig { sonido = s, musica = m, conectadoGoogle = c, primeraCorrida = p, idioma = i });

    internal static readonly Gen<DatosAGuardar> GenGame =
        Gen.Select(Gen.Int.Array[10], Gen.Bool, Gen.Float, Gen.Long[0, DateTime.MaxValue.Ticks], Gen.Int[0, 3],
            (ints, muestra, dont, ticks, kind) => new DatosAGuardar
            {
                partidasHastaRate = ints[0], muestraRate = muestra, VERSION = ints[1], dontUpdateVersion = dont,
                PuntosTotales = ints[2], CantJugadasTot = ints[3], cantInterstitials = ints[4], cantRewarded = ints[5],
                ultimoNivel = ints[6], cantMinTot = ints[7], coins = ints[8],
                ultimoInicio = Raw((ulong)ticks | ((ulong)kind << 62)),
            });

    // Texts of one to four UTF-8 bytes per character, empty, long, or absent.
    private static Gen<string?> GenText =>
        Gen.Frequency(
            (1, Gen.Const((string?)null)),
            (6, Gen.OneOf("a", "é", "日", "🙂", "-", "es").List[0, 40].Select(parts => (string?)string.Concat(parts))),
            (1, Gen.Int[100, 300].Select(n => (string?)new string('x', n))));

    internal static DateTime Raw(ulong raw)
    {
        Assert.True(DateTimeBits.TryFromRaw(raw, out var value));
        return value;
    }

    [Fact]
    public void New_records_encode_to_the_sizes_of_files_on_devices()
    {
        Assert.Equal(70, Encoding.UTF8.GetByteCount(SaveFileCodec.LibraryName));
        Assert.Equal(403, SaveFileCodec.Encode(new DatosAGuardar()).Length);
        Assert.Equal(275, SaveFileCodec.Encode(new DatosConfig()).Length);
        Assert.Equal(277, SaveFileCodec.Encode(new DatosConfig { idioma = "es" }).Length);
        Assert.Equal(281, SaveFileCodec.Encode(new DatosConfig { idioma = "日本" }).Length);
    }

    [Fact]
    public void The_progress_file_has_the_fixed_layout_byte_for_byte()
    {
        var expected = new B("DatosAGuardar")
            .Int32Member(Partidas, 20).BooleanMember(Muestra, true).Int32Member("VERSION", 5)
            .Primitive(DontUpdate, B.Single, w => w.Single(0))
            .Int32Member("PuntosTotales", 0).Int32Member("CantJugadasTot", 0).Int32Member("cantInterstitials", 0)
            .Int32Member("cantRewarded", 0).Int32Member("ultimoNivel", 0).Int32Member("cantMinTot", 0).Int32Member("coins", 0)
            .Primitive("ultimoInicio", B.DateTime, w => w.Int64(0))
            .Build();

        var actual = SaveFileCodec.Encode(new DatosAGuardar());

        Assert.Equal(expected, actual);
        Assert.Equal(Convert.FromHexString("0001000000FFFFFFFF0100000000000000"), actual[..17]);
        Assert.Equal(0x46, actual[22]);
        Assert.Equal(Convert.FromHexString("080108" + "0B" + "08080808080808" + "0D"), actual[(403 - 49 - 1 - 4 - 12)..(403 - 49 - 1 - 4)]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("es")]
    [InlineData(null)]
    public void The_settings_file_has_the_fixed_layout_byte_for_byte(string? idioma)
    {
        var expected = new B("DatosConfig")
            .BooleanMember(Sonido, true).BooleanMember(Musica, false).BooleanMember(Conectado, true)
            .Text(Idioma, idioma).BooleanMember(Primera, false)
            .Build();

        var actual = SaveFileCodec.Encode(new DatosConfig { musica = false, primeraCorrida = false, idioma = idioma });

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Everything_written_reads_back_in_the_reference_decoder()
    {
        GenConfig.Sample(datos =>
        {
            var record = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(SaveFileCodec.Encode(datos)));
            Assert.Equal("DatosConfig", record.TypeName.FullName);
            Assert.Equal(SaveFileCodec.LibraryName, record.TypeName.AssemblyName?.FullName);
            Assert.Equal(datos.sonido, record.GetBoolean(Sonido));
            Assert.Equal(datos.musica, record.GetBoolean(Musica));
            Assert.Equal(datos.conectadoGoogle, record.GetBoolean(Conectado));
            Assert.Equal(datos.idioma, record.GetString(Idioma));
            Assert.Equal(datos.primeraCorrida, record.GetBoolean(Primera));
        }, iter: 300);

        GenGame.Sample(datos =>
        {
            var record = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(SaveFileCodec.Encode(datos)));
            Assert.Equal("DatosAGuardar", record.TypeName.FullName);
            Assert.Equal(datos.partidasHastaRate, record.GetInt32(Partidas));
            Assert.Equal(datos.muestraRate, record.GetBoolean(Muestra));
            Assert.Equal(datos.VERSION, record.GetInt32("VERSION"));
            Assert.Equal(BitConverter.SingleToInt32Bits(datos.dontUpdateVersion), BitConverter.SingleToInt32Bits(record.GetSingle(DontUpdate)));
            Assert.Equal(datos.PuntosTotales, record.GetInt32("PuntosTotales"));
            Assert.Equal(datos.CantJugadasTot, record.GetInt32("CantJugadasTot"));
            Assert.Equal(datos.cantInterstitials, record.GetInt32("cantInterstitials"));
            Assert.Equal(datos.cantRewarded, record.GetInt32("cantRewarded"));
            Assert.Equal(datos.ultimoNivel, record.GetInt32("ultimoNivel"));
            Assert.Equal(datos.cantMinTot, record.GetInt32("cantMinTot"));
            Assert.Equal(datos.coins, record.GetInt32("coins"));
            Assert.Equal(DateTimeBits.ToRaw(datos.ultimoInicio), DateTimeBits.ToRaw(record.GetDateTime("ultimoInicio")));
        }, iter: 300);
    }

    [Fact]
    public void Every_member_survives_encode_and_decode_exactly()
    {
        GenConfig.Sample(datos =>
        {
            Assert.True(SaveFileCodec.TryDecodeDatosConfig(SaveFileCodec.Encode(datos), out var back));
            RecordAssert.Equal(datos, back);
        }, iter: 500);
        GenGame.Sample(datos =>
        {
            Assert.True(SaveFileCodec.TryDecodeDatosAGuardar(SaveFileCodec.Encode(datos), out var back));
            RecordAssert.Equal(datos, back);
        }, iter: 500);
    }

    [Fact]
    public void Unknown_members_of_every_primitive_type_and_texts_are_skipped_in_any_order()
    {
        var bytes = new B("DatosAGuardar")
            .Primitive("aBool", B.Boolean, w => w.Byte(1))
            .Int32Member("coins", 77)
            .Primitive("aByte", B.Byte, w => w.Byte(200))
            .Primitive("aChar", B.Char, w => w.Char('x'))
            .Primitive("aWideChar", B.Char, w => w.Char('€'))
            .Primitive("aDecimal", B.Decimal, w => w.LengthPrefixed("-12345.678"))
            .TextRecord("aText", w => w.String(4, "hola"))
            .Primitive("aDouble", B.Double, w => w.Double(3.25))
            .Primitive("anInt16", B.Int16, w => w.Int16(-3))
            .Int32Member("ultimoNivel", 12)
            .Primitive("anInt64", B.Int64, w => w.Int64(long.MinValue))
            .Primitive("aSByte", B.SByte, w => w.Byte(0x80))
            .Primitive("aSingle", B.Single, w => w.Single(1.5f))
            .TextRecord("aNullText", w => w.Null())
            .Primitive("aTimeSpan", B.TimeSpan, w => w.Int64(TimeSpan.FromHours(3).Ticks))
            .Primitive("aDateTime", B.DateTime, w => w.Int64(DateTime.MaxValue.Ticks))
            .Primitive("aUInt16", B.UInt16, w => w.Int16(-1))
            .Primitive("aUInt32", B.UInt32, w => w.Int32(-1))
            .Primitive("aUInt64", B.UInt64, w => w.Int64(-1))
            .Primitive("ultimoInicio", B.DateTime, w => w.Int64(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).ToBinary()))
            .Int32Member("VERSION", 3)
            .TextRecord(new string('n', 300), w => w.String(5, new string('v', 20_000)))
            .Build();
        // The fixture is a well-formed stream in the reference decoder's eyes too.
        Assert.Equal(77, ((ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes))).GetInt32("coins"));

        Assert.True(SaveFileCodec.TryDecodeDatosAGuardar(bytes, out var datos));

        Assert.Equal(77, datos.coins);
        Assert.Equal(12, datos.ultimoNivel);
        Assert.Equal(3, datos.VERSION);
        Assert.Equal(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc), datos.ultimoInicio);
        Assert.Equal(DateTimeKind.Utc, datos.ultimoInicio.Kind);
    }

    [Fact]
    public void Members_missing_from_the_file_are_zero_false_or_absent_not_the_new_record_defaults()
    {
        Assert.True(SaveFileCodec.TryDecodeDatosAGuardar(new B("DatosAGuardar").Int32Member("coins", 9).Build(), out var datos));
        RecordAssert.Equal(new DatosAGuardar { partidasHastaRate = 0, muestraRate = false, VERSION = 0, coins = 9 }, datos);

        Assert.True(SaveFileCodec.TryDecodeDatosConfig(new B("DatosConfig").BooleanMember(Musica, true).Build(), out var config));
        RecordAssert.Equal(new DatosConfig { sonido = false, musica = true, conectadoGoogle = false, idioma = null, primeraCorrida = false }, config);
    }

    public static TheoryData<string, byte[]> SettingsTexts() => new()
    {
        { "null record", new B("DatosConfig").Text(Idioma, null).BooleanMember(Sonido, true).Build() },
        { "run of nulls (short form) over two texts", new B("DatosConfig").TextRecord("other", w => w.Byte(0x0D).Byte(2)).TextRecord(Idioma, _ => { }).BooleanMember(Sonido, true).Build() },
        { "run of nulls (long form) over two texts", new B("DatosConfig").TextRecord(Idioma, w => w.Byte(0x0E).Int32(2)).TextRecord("other", _ => { }).BooleanMember(Sonido, true).Build() },
    };

    [Theory]
    [MemberData(nameof(SettingsTexts))]
    public void A_text_member_may_be_absent(string form, byte[] bytes)
    {
        Assert.True(SaveFileCodec.TryDecodeDatosConfig(bytes, out var datos), form);
        Assert.Null(datos.idioma);
        Assert.True(datos.sonido);
    }

    [Theory]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(16_384)]
    public void Long_texts_carry_multi_byte_length_prefixes(int length)
    {
        var idioma = new string('é', length / 2) + new string('a', length % 2);
        var expected = new B("DatosConfig")
            .BooleanMember(Sonido, false).BooleanMember(Musica, false).BooleanMember(Conectado, false)
            .Text(Idioma, idioma).BooleanMember(Primera, false)
            .Build();

        var actual = SaveFileCodec.Encode(new DatosConfig { sonido = false, musica = false, conectadoGoogle = false, primeraCorrida = false, idioma = idioma });

        Assert.Equal(expected, actual);
        Assert.True(SaveFileCodec.TryDecodeDatosConfig(actual, out var datos));
        Assert.Equal(idioma, datos.idioma);
    }

    public static TheoryData<string, byte[]> Undecodable()
    {
        var good = SaveFileCodec.Encode(new DatosAGuardar());
        byte[] With(int at, params byte[] patch)
        {
            var copy = (byte[])good.Clone();
            patch.CopyTo(copy, at);
            return copy;
        }
        var classRecord = 17 + 1 + 4 + 1 + 70;
        var memberCount = classRecord + 1 + 4 + 1 + 13;
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "a class of the same name in other case", new B("datosaguardar").Int32Member("coins", 1).Build() },
            { "no serialization header", With(0, 0x01) },
            { "another format version", With(9, 0x02) },
            { "no library record", With(17, 0x0D) },
            { "a class record of another kind", With(classRecord, 0x04) },
            { "root id not the class", With(1, 0x07) },
            { "class in an undefined library", With(good.Length - 50 - 4, 0x09) },
            { "member count beyond the file", With(memberCount, 0xFF, 0xFF, 0xFF, 0x7F) },
            { "negative member count", With(memberCount, 0xFF, 0xFF, 0xFF, 0xFF) },
            { "a text length beyond the file", With(17 + 1 + 4, 0xFF, 0xFF, 0xFF, 0xFF, 0x07) },
            { "a length prefix of six bytes", With(17 + 1 + 4, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01) },
            { "a member of a class type", OneMemberOfType(4) },
            { "a member of an array type", OneMemberOfType(7) },
            { "an unknown primitive type code", new B("DatosAGuardar").Primitive("x", 4, _ => { }).Build() },
            { "a known member of another type", new B("DatosAGuardar").Primitive("coins", B.Int64, w => w.Int64(5)).Build() },
            { "a known primitive as a text", new B("DatosAGuardar").Text("coins", "5").Build() },
            { "the text member as a primitive", new B("DatosConfig").BooleanMember(Idioma, true).Build() },
            { "a member twice", new B("DatosAGuardar").Int32Member("coins", 1).Int32Member("coins", 2).Build() },
            { "ticks beyond the last date", new B("DatosAGuardar").Primitive("ultimoInicio", B.DateTime, w => w.Int64(DateTime.MaxValue.Ticks + 1)).Build() },
            { "unknown ticks beyond the last date", new B("DatosAGuardar").Primitive("x", B.DateTime, w => w.Int64(DateTime.MaxValue.Ticks + 1)).Build() },
            { "text not UTF-8", new B("DatosConfig").TextRecord(Idioma, w => w.Byte(0x06).Int32(3).Byte(2).Bytes(0xC3, 0x28)).Build() },
            { "a broken character", new B("DatosAGuardar").Primitive("x", B.Char, w => w.Byte(0xFF)).Build() },
            { "a decimal that is no number", new B("DatosAGuardar").Primitive("x", B.Decimal, w => w.LengthPrefixed("1,2,x")).Build() },
            { "a text member holding a class", new B("DatosConfig").TextRecord(Idioma, w => w.Byte(0x05)).Build() },
            { "a reference for a text", new B("DatosConfig").TextRecord(Idioma, w => w.Byte(0x09).Int32(1)).Build() },
            { "an empty run of nulls", new B("DatosConfig").TextRecord(Idioma, w => w.Byte(0x0D).Byte(0)).Build() },
            { "a run of nulls over a primitive", new B("DatosConfig").TextRecord(Idioma, w => w.Byte(0x0D).Byte(2)).BooleanMember(Sonido, true).Build() },
            { "a run of nulls past the members", new B("DatosConfig").TextRecord(Idioma, w => w.Byte(0x0E).Int32(int.MaxValue)).Build() },
            { "no end record", good[..^1] },
            { "another record instead of the end", With(good.Length - 1, 0x0A) },
        };

        static byte[] OneMemberOfType(byte type)
        {
            var bytes = new B("DatosAGuardar").TextRecord("x", _ => { }).Build();
            // The one member's type byte sits before the library id that ends the class record, and the end record.
            bytes[^(1 + 4 + 1)] = type;
            return bytes;
        }
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Damaged_streams_are_undecodable(string damage, byte[] bytes)
    {
        Assert.False(SaveFileCodec.TryDecodeDatosAGuardar(bytes, out var datos), damage);
        Assert.Null(datos);
        Assert.False(SaveFileCodec.TryDecodeDatosConfig(bytes, out _));
        Assert.False(SaveFileCodec.TryDecode(bytes, out _, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void Every_truncation_is_undecodable_and_every_bit_flip_reads_as_the_general_reader_says()
    {
        var files = new[]
        {
            SaveFileCodec.Encode(new DatosAGuardar()),
            SaveFileCodec.Encode(new DatosConfig { idioma = "pt-BR" }),
            SaveFileCodec.Encode(new DatosConfig { idioma = null }),
        };
        foreach (var good in files)
        {
            for (var length = 0; length < good.Length; length++)
            {
                Assert.False(SaveFileCodec.TryDecode(good.AsSpan(0, length), out _, out _), $"a file cut at {length} bytes decoded");
                Assert.False(SaveFileCodec.TryDecodeDatosAGuardar(good.AsSpan(0, length), out _));
                Assert.False(SaveFileCodec.TryDecodeDatosConfig(good.AsSpan(0, length), out _));
            }
            var flipped = (byte[])good.Clone();
            for (var bit = 0; bit < good.Length * 8; bit++)
            {
                flipped[bit / 8] ^= (byte)(1 << (bit % 8));
                AssertSameAsGeneralReader(flipped);
                flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            }
        }
        GenGame.Sample(datos => AssertSameAsGeneralReader(SaveFileCodec.Encode(datos)), iter: 200);
        GenConfig.Sample(datos => AssertSameAsGeneralReader(SaveFileCodec.Encode(datos)), iter: 200);
    }

    /// <summary>The record decoders take a shortcut for files laid out as the game writes them; it must agree with the general reader.</summary>
    private static void AssertSameAsGeneralReader(byte[] bytes)
    {
        var general = SaveFileCodec.TryDecode(bytes, out var record, out _);
        var game = SaveFileCodec.TryDecodeDatosAGuardar(bytes, out var datos);
        var config = SaveFileCodec.TryDecodeDatosConfig(bytes, out var settings);
        Assert.Equal(general && record is DatosAGuardar, game);
        Assert.Equal(general && record is DatosConfig, config);
        if (game) RecordAssert.Equal((DatosAGuardar)record!, datos!);
        if (config) RecordAssert.Equal((DatosConfig)record!, settings!);
    }

    [Fact]
    public void Decoding_allocates_the_record_and_its_text_only()
    {
        var game = SaveFileCodec.Encode(new DatosAGuardar { coins = 5 });
        var config = SaveFileCodec.Encode(new DatosConfig { idioma = "" });
        var configEs = SaveFileCodec.Encode(new DatosConfig { idioma = "es" });

        Assert.Equal(AllocatedBy(() => _sink = new DatosAGuardar()), AllocatedBy(() => SaveFileCodec.TryDecodeDatosAGuardar(game, out _)));
        Assert.Equal(AllocatedBy(() => _sink = new DatosConfig()), AllocatedBy(() => SaveFileCodec.TryDecodeDatosConfig(config, out _)));
        Assert.Equal(AllocatedBy(() => _sink = new DatosConfig()) + AllocatedBy(() => _sink = new string('e', 2)),
            AllocatedBy(() => SaveFileCodec.TryDecodeDatosConfig(configEs, out _)));
    }

    [Fact]
    public void Hostile_lengths_and_counts_fail_without_allocating()
    {
        var hugeText = new B("DatosConfig").TextRecord(Idioma, w => w.Byte(0x06).Int32(3).Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0x07)).Build();
        var hugeCount = new B("DatosAGuardar").Build();
        hugeCount[17 + 1 + 4 + 1 + 70 + 1 + 4 + 1 + 13 + 3] = 0x7F;

        Assert.Equal(0, AllocatedBy(() => SaveFileCodec.TryDecodeDatosConfig(hugeText, out _)));
        Assert.Equal(0, AllocatedBy(() => SaveFileCodec.TryDecodeDatosAGuardar(hugeCount, out _)));
    }

    [Fact]
    public void The_record_kind_is_chosen_by_the_class_name()
    {
        Assert.False(SaveFileCodec.TryDecodeDatosAGuardar(SaveFileCodec.Encode(new DatosConfig()), out _));
        Assert.False(SaveFileCodec.TryDecodeDatosConfig(SaveFileCodec.Encode(new DatosAGuardar()), out _));

        Assert.True(SaveFileCodec.TryDecode(SaveFileCodec.Encode(new DatosConfig()), out var config, out _));
        Assert.IsType<DatosConfig>(config);
        Assert.True(SaveFileCodec.TryDecode(SaveFileCodec.Encode(new DatosAGuardar()), out var game, out _));
        Assert.IsType<DatosAGuardar>(game);

        Assert.False(SaveFileCodec.TryDecode(new B("Otra").Build(), out _, out var problem));
        Assert.Contains("\"Otra\"", problem);
    }

    private static object? _sink;

    /// <summary>Bytes allocated by a second run of <paramref name="action"/>, once the first has compiled and warmed everything.</summary>
    private static long AllocatedBy(Action action)
    {
        action();
        return Allocations.InRun(action);
    }
}
