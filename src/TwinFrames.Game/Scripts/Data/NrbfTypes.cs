namespace TwinFrames.Game.Data;

/// <summary>The record-type, member-type and primitive-type codes of the binary serialization format that the save files use.</summary>
internal static class NrbfTypes
{
    public const byte SerializedStreamHeader = 0x00;
    public const byte ClassWithMembersAndTypes = 0x05;
    public const byte BinaryObjectString = 0x06;
    public const byte ObjectNull = 0x0A;
    public const byte MessageEnd = 0x0B;
    public const byte BinaryLibrary = 0x0C;
    public const byte ObjectNullMultiple256 = 0x0D;
    public const byte ObjectNullMultiple = 0x0E;

    public const byte MemberPrimitive = 0;
    public const byte MemberString = 1;

    public const byte Boolean = 1;
    public const byte Byte = 2;
    public const byte Char = 3;
    public const byte Decimal = 5;
    public const byte Double = 6;
    public const byte Int16 = 7;
    public const byte Int32 = 8;
    public const byte Int64 = 9;
    public const byte SByte = 10;
    public const byte Single = 11;
    public const byte TimeSpan = 12;
    public const byte DateTime = 13;
    public const byte UInt16 = 14;
    public const byte UInt32 = 15;
    public const byte UInt64 = 16;

    /// <summary>The codes that may describe a member's value inline (Null and String may not).</summary>
    public static bool IsInlinePrimitive(byte code) => code is >= Boolean and <= UInt64 and not 4;
}
