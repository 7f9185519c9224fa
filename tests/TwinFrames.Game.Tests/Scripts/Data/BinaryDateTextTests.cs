using System.Globalization;
using CsCheck;
using TwinFrames.Game.Data;

namespace TwinFrames.Game.Tests.Data;

public class BinaryDateTextTests
{
    private const long LocalBit = long.MinValue;
    private const long TicksCeiling = 1L << 62;

    private static readonly TimeZoneInfo India = TimeZoneInfo.CreateCustomTimeZone("Test+05:30", new TimeSpan(5, 30, 0), "Test+05:30", "Test+05:30");
    private static readonly TimeZoneInfo Pacific = TimeZoneInfo.CreateCustomTimeZone("Test-08:00", TimeSpan.FromHours(-8), "Test-08:00", "Test-08:00");

    // Central-European style: +1, and +2 from the last Sunday of March to the last Sunday of October.
    private static readonly TimeZoneInfo Summer = TimeZoneInfo.CreateCustomTimeZone("Test+01:00/DST", TimeSpan.FromHours(1), "Test DST", "Std", "Dst",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    public static TheoryData<string, string, long> LocalTimes() => new()
    {
        // zone, local time, UTC ticks stored (before the wrap)
        { "+05:30", "2024-01-01T00:00:00", new DateTime(2023, 12, 31, 18, 30, 0).Ticks },
        { "-08:00", "2024-01-01T00:00:00", new DateTime(2024, 1, 1, 8, 0, 0).Ticks },
        { "DST", "2024-07-01T12:00:00", new DateTime(2024, 7, 1, 10, 0, 0).Ticks },
        { "DST", "2024-12-01T12:00:00", new DateTime(2024, 12, 1, 11, 0, 0).Ticks },
        { "+05:30", "0001-01-01T01:00:00", TimeSpan.FromHours(1).Ticks - new TimeSpan(5, 30, 0).Ticks },
        { "+05:30", "0001-01-01T00:00:00", -new TimeSpan(5, 30, 0).Ticks },
        { "-08:00", "9999-12-31T23:59:59", new DateTime(9999, 12, 31, 23, 59, 59).Ticks + TimeSpan.FromHours(8).Ticks },
    };

    [Theory]
    [MemberData(nameof(LocalTimes))]
    public void A_local_time_is_stored_as_the_UTC_ticks_of_its_instant_and_read_back(string zoneName, string local, long utcTicks)
    {
        var zone = Zone(zoneName);
        var value = DateTime.SpecifyKind(DateTime.Parse(local, CultureInfo.InvariantCulture), DateTimeKind.Local);
        var stored = (utcTicks < 0 ? utcTicks + TicksCeiling : utcTicks) | LocalBit;

        var text = BinaryDateText.ToText(value, zone);

        Assert.Equal(stored.ToString(CultureInfo.InvariantCulture), text);
        Assert.StartsWith("-", text);
        Assert.True(BinaryDateText.TryParse(text, out var back, zone));
        Assert.Equal((value.Ticks, DateTimeKind.Local), (back.Ticks, back.Kind));
    }

    [Fact]
    public void A_date_written_in_one_zone_reads_as_the_same_instant_in_another()
    {
        var value = new DateTime(2024, 3, 15, 9, 45, 0, DateTimeKind.Local);
        Assert.True(BinaryDateText.TryParse(BinaryDateText.ToText(value, India), out var back, Pacific));

        Assert.Equal(value - new TimeSpan(5, 30, 0), back + TimeSpan.FromHours(8));
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Both_instants_of_the_repeated_hour_keep_their_place(int hourAfterTheFirst)
    {
        // On 2024-10-27 the clocks go from 03:00 back to 02:00: 02:30 happens at 00:30 and again at 01:30 UTC.
        var utc = new DateTime(2024, 10, 27, 0, 30, 0).Ticks + hourAfterTheFirst * TimeSpan.TicksPerHour;
        var text = (utc | LocalBit).ToString(CultureInfo.InvariantCulture);

        Assert.True(BinaryDateText.TryParse(text, out var local, Summer));

        Assert.Equal(new DateTime(2024, 10, 27, 2, 30, 0).Ticks, local.Ticks);
        Assert.Equal(text, BinaryDateText.ToText(local, Summer));
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void Other_times_are_their_ticks_with_the_kind_on_top(DateTimeKind kind)
    {
        var value = new DateTime(2024, 5, 6, 7, 8, 9, kind);

        var text = BinaryDateText.ToText(value, India);

        Assert.Equal((value.Ticks | ((long)kind << 62)).ToString(CultureInfo.InvariantCulture), text);
        Assert.True(BinaryDateText.TryParse(text, out var back, Pacific));
        Assert.Equal((value.Ticks, kind), (back.Ticks, back.Kind));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("1,000")]
    [InlineData(" 12")]
    [InlineData("12 ")]
    [InlineData("0x10")]
    [InlineData("99999999999999999999")]
    [InlineData("-99999999999999999999")]
    [InlineData("3155378976000000000")] // ticks past the last date
    [InlineData("7767064994427387904")] // the same, marked UTC
    [InlineData("-5223372036854775808")] // a local instant far past the last date
    public void A_text_that_is_no_date_is_refused(string? text)
    {
        Assert.False(BinaryDateText.TryParse(text, out _, India));
    }

    [Fact]
    public void In_the_machine_zone_it_matches_the_runtime_binary_form()
    {
        Gen.Select(Gen.Long[0, DateTime.MaxValue.Ticks], Gen.Int[0, 2]).Sample((ticks, kind) =>
        {
            var value = new DateTime(ticks, (DateTimeKind)kind);
            Assert.Equal(value.ToBinary(), BinaryDateText.ToBinary(value, TimeZoneInfo.Local));
            Assert.True(BinaryDateText.TryFromBinary(value.ToBinary(), TimeZoneInfo.Local, out var back));
            var expected = DateTime.FromBinary(value.ToBinary());
            Assert.Equal((expected.Ticks, expected.Kind), (back.Ticks, back.Kind));
        }, iter: 2000);
    }

    private static TimeZoneInfo Zone(string name) => name switch
    {
        "+05:30" => India,
        "-08:00" => Pacific,
        _ => Summer,
    };
}
