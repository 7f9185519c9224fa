namespace TwinFrames.Levels.Json;

/// <summary>What <see cref="JsonFields.Next"/> has met so far in one object.</summary>
internal struct FieldsSeen
{
    /// <summary>Known fields met, null or not, for telling repeats.</summary>
    public ulong Seen;

    /// <summary>Known fields met with a value other than null; null counts as not given.</summary>
    public ulong Given;

    /// <summary>Every unknown field met, in order, repeats included; made only when there is one.</summary>
    public List<string>? Unknown;

    /// <summary>True while the last field returned is on the path.</summary>
    public bool OnPath;

    /// <summary>True when the reader already stands on the next field's name, or on the object's end.</summary>
    public bool OnName;
}
