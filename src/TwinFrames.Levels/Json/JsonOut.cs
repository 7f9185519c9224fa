using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TwinFrames.Levels.Json;

/// <summary>
/// A JSON value being written. Printing is ours so that files are the same byte for byte on every machine:
/// fields keep their order, numbers have a fixed number of decimals in the invariant culture, and small
/// arrays and objects stay on one line.
/// </summary>
internal abstract record JsonOut
{
    internal const int LineWidth = 120;

    private static readonly JsonSerializerOptions StringOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static JsonOut Num(double value, int decimals)
    {
        var text = value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        // "-0.00" and "0.00" are the same number; write one of them.
        if (text.StartsWith('-') && text.AsSpan(1).Trim("0.").IsEmpty)
            text = text[1..];
        return new JsonRawOut(text);
    }

    public static JsonOut Int(long value) => new JsonRawOut(value.ToString(CultureInfo.InvariantCulture));

    public static JsonOut Bool(bool value) => new JsonRawOut(value ? "true" : "false");

    public static JsonOut Str(string value) => new JsonRawOut(JsonSerializer.Serialize(value, StringOptions));

    public static JsonArrayOut Arr(IEnumerable<JsonOut> items) => new([.. items]);

    public static JsonObjectOut Obj() => new([]);

    public string Print()
    {
        var sb = new StringBuilder();
        Write(sb, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>One-line values up to this long are kept on one line when they hold no list of objects (a shape with its gradient).</summary>
    internal const int FlatLineWidth = 400;

    internal abstract string Inline();

    /// <summary>True when the value holds a list of objects somewhere (group children, scene nodes), which reads better one per line.</summary>
    internal abstract bool HoldsObjectList { get; }

    internal bool FitsOnOneLine(string inline, int indent) =>
        indent * 2 + inline.Length <= LineWidth || (!HoldsObjectList && indent * 2 + inline.Length <= FlatLineWidth);

    internal abstract void Write(StringBuilder sb, int indent);
}

internal sealed record JsonRawOut(string Text) : JsonOut
{
    internal override string Inline() => Text;

    internal override bool HoldsObjectList => false;

    internal override void Write(StringBuilder sb, int indent) => sb.Append(Text);
}

internal sealed record JsonArrayOut(List<JsonOut> Items) : JsonOut
{
    internal override string Inline() => "[" + string.Join(", ", Items.Select(i => i.Inline())) + "]";

    internal override bool HoldsObjectList => Items.Any(i => i is JsonObjectOut || i.HoldsObjectList);

    internal override void Write(StringBuilder sb, int indent)
    {
        var inline = Inline();
        if (Items.Count == 0 || FitsOnOneLine(inline, indent))
        {
            sb.Append(inline);
            return;
        }
        sb.Append("[\n");
        for (int i = 0; i < Items.Count; i++)
        {
            sb.Append(' ', (indent + 1) * 2);
            Items[i].Write(sb, indent + 1);
            sb.Append(i + 1 < Items.Count ? ",\n" : "\n");
        }
        sb.Append(' ', indent * 2).Append(']');
    }
}

internal sealed record JsonObjectOut(List<(string Name, JsonOut Value)> Fields) : JsonOut
{
    public JsonObjectOut Add(string name, JsonOut value)
    {
        Fields.Add((name, value));
        return this;
    }

    public JsonObjectOut AddIf(bool condition, string name, Func<JsonOut> value)
    {
        if (condition)
            Fields.Add((name, value()));
        return this;
    }

    internal override string Inline() =>
        "{" + string.Join(", ", Fields.Select(f => Str(f.Name).Inline() + ": " + f.Value.Inline())) + "}";

    internal override bool HoldsObjectList => Fields.Any(f => f.Value.HoldsObjectList);

    internal override void Write(StringBuilder sb, int indent)
    {
        var inline = Inline();
        if (Fields.Count == 0 || FitsOnOneLine(inline, indent))
        {
            sb.Append(inline);
            return;
        }
        sb.Append("{\n");
        for (int i = 0; i < Fields.Count; i++)
        {
            sb.Append(' ', (indent + 1) * 2).Append(Str(Fields[i].Name).Inline()).Append(": ");
            Fields[i].Value.Write(sb, indent + 1);
            sb.Append(i + 1 < Fields.Count ? ",\n" : "\n");
        }
        sb.Append(' ', indent * 2).Append('}');
    }
}
