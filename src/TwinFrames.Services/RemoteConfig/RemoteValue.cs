using System.Globalization;
using System.Text.Json;

namespace TwinFrames.Services.RemoteConfig;

/// <summary>
/// One remote value with its integer and Boolean views, as the service keeps it: a text. A text that is no
/// whole number reads 0; the Boolean view is true for "true", "1", "yes" and "on" (any case).
/// </summary>
public readonly record struct RemoteValue(string Text)
{
    public long LongValue => long.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public bool BooleanValue => Text.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on";

    public static RemoteValue Of(object value) => new(value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        JsonElement { ValueKind: JsonValueKind.String } e => e.GetString() ?? "",
        JsonElement e => e.GetRawText(),
        _ => value.ToString() ?? "",
    });
}
