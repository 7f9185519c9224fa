using System.Globalization;

namespace TwinFrames.Game.Data;

/// <summary>
/// The text form in which dates are kept in the key-value store: the date's 64-bit binary value in
/// decimal. A local time is stored as the UTC ticks of its instant with the top bit set (so the
/// text is negative), which keeps it right when the player's time zone changes; any other time is
/// its ticks with the kind in the top two bits. The zone is a parameter so that tests can fix it.
/// </summary>
public static class BinaryDateText
{
    private const long TicksCeiling = 0x4000_0000_0000_0000;
    private const ulong LocalBit = 0x8000_0000_0000_0000;

    public static string ToText(DateTime value, TimeZoneInfo? zone = null) =>
        ToBinary(value, zone ?? TimeZoneInfo.Local).ToString(CultureInfo.InvariantCulture);

    /// <summary>False when the text is not a decimal 64-bit number or names no representable date.</summary>
    public static bool TryParse(string? text, out DateTime value, TimeZoneInfo? zone = null)
    {
        value = default;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary)
            && TryFromBinary(binary, zone ?? TimeZoneInfo.Local, out value);
    }

    public static long ToBinary(DateTime value, TimeZoneInfo zone)
    {
        var raw = DateTimeBits.ToRaw(value);
        if (value.Kind != DateTimeKind.Local) return (long)raw;
        var wallClock = DateTime.SpecifyKind(value, DateTimeKind.Unspecified);
        var offset = zone.GetUtcOffset(wallClock);
        // In the repeated hour of a daylight-saving change the offset depends on which of the two instants is meant.
        if (DateTimeBits.Kind(raw) == 3 && zone.IsAmbiguousTime(wallClock))
        {
            var standard = offset;
            foreach (var candidate in zone.GetAmbiguousTimeOffsets(wallClock))
            {
                if (candidate != standard) offset = candidate;
            }
        }
        var utcTicks = value.Ticks - offset.Ticks;
        // Times just after 0001-01-01 in zones east of UTC fall before the first tick; they wrap to the top of the range.
        if (utcTicks < 0) utcTicks += TicksCeiling;
        return (long)((ulong)utcTicks | LocalBit);
    }

    public static bool TryFromBinary(long binary, TimeZoneInfo zone, out DateTime value)
    {
        value = default;
        if (((ulong)binary & LocalBit) == 0) return DateTimeBits.TryFromRaw((ulong)binary, out value);

        var ticks = binary & (long)DateTimeBits.TicksMask;
        if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
        var ambiguousDaylight = false;
        long offset;
        if (ticks < DateTime.MinValue.Ticks)
        {
            offset = zone.GetUtcOffset(DateTime.MinValue).Ticks;
        }
        else if (ticks > DateTime.MaxValue.Ticks)
        {
            offset = zone.GetUtcOffset(DateTime.MaxValue).Ticks;
        }
        else
        {
            var utc = new DateTime(ticks, DateTimeKind.Utc);
            offset = zone.GetUtcOffset(utc).Ticks;
            ambiguousDaylight = zone.IsAmbiguousTime(utc) && zone.IsDaylightSavingTime(utc);
        }
        ticks += offset;
        // The same day wrap that .NET applies, so that texts written by its DateTime.ToBinary read back alike.
        if (ticks < 0) ticks += TimeSpan.TicksPerDay;
        if (ticks < 0 || ticks > DateTime.MaxValue.Ticks) return false;
        return DateTimeBits.TryFromRaw((ulong)ticks | (ambiguousDaylight ? 0xC000_0000_0000_0000 : LocalBit), out value);
    }
}
