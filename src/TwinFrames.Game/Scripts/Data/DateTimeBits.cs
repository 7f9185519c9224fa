using System.Runtime.CompilerServices;

namespace TwinFrames.Game.Data;

/// <summary>
/// The raw 64-bit form of a date-time: ticks in bits 0-61, kind in bits 62-63. Kind 3 is how a
/// local time in the repeated hour of a daylight-saving change is marked, and only this raw form
/// keeps it; the public DateTime constructors cannot create it.
/// </summary>
public static class DateTimeBits
{
    public const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    public static ulong ToRaw(DateTime value) => Unsafe.BitCast<DateTime, ulong>(value);

    /// <summary>False when the tick count is beyond what a DateTime can hold.</summary>
    public static bool TryFromRaw(ulong raw, out DateTime value)
    {
        if ((long)(raw & TicksMask) > DateTime.MaxValue.Ticks)
        {
            value = default;
            return false;
        }
        value = Unsafe.BitCast<ulong, DateTime>(raw);
        return true;
    }

    public static int Kind(ulong raw) => (int)(raw >> 62);

    public static long Ticks(ulong raw) => (long)(raw & TicksMask);
}
