using System.Globalization;

namespace TwinFrames.Engine.Hosting;

/// <summary>The arguments of one script line, read with their types; a bad one fails the parse with a clear message.</summary>
public sealed class ScriptArguments
{
    private readonly IReadOnlyList<string> _values;

    internal ScriptArguments(ScriptCommand command, IReadOnlyList<string> values, int line)
    {
        Command = command;
        _values = values;
        Line = line;
    }

    public ScriptCommand Command { get; }

    public int Line { get; }

    public int Count => _values.Count;

    public bool Has(int index) => index < _values.Count;

    public string Text(int index) => _values[index];

    /// <summary>The words from <paramref name="index"/> to the end of the line, joined by single spaces.</summary>
    public string Rest(int index) => string.Join(' ', _values.Skip(index));

    public float Float(int index)
    {
        if (float.TryParse(_values[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        throw Error($"{NameOf(index)} must be a number, got '{_values[index]}'");
    }

    public int Int(int index)
    {
        if (int.TryParse(_values[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        throw Error($"{NameOf(index)} must be a whole number, got '{_values[index]}'");
    }

    public float NonNegativeFloat(int index)
    {
        var value = Float(index);
        return value >= 0 ? value : throw Error($"{NameOf(index)} must not be negative, got '{_values[index]}'");
    }

    public int NonNegativeInt(int index)
    {
        var value = Int(index);
        return value >= 0 ? value : throw Error($"{NameOf(index)} must not be negative, got '{_values[index]}'");
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, so that no line can make a run last for ever.</summary>
    public float FloatWithin(int index, float min, float max)
    {
        var value = Float(index);
        return value >= min && value <= max
            ? value
            : throw Error($"{NameOf(index)} must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got '{_values[index]}'");
    }

    /// <inheritdoc cref="FloatWithin"/>
    public int IntWithin(int index, int min, int max)
    {
        var value = Int(index);
        return value >= min && value <= max
            ? value
            : throw Error($"{NameOf(index)} must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got '{_values[index]}'");
    }

    /// <summary>An error about this line, for the parse to report ("tap: X must be a number, got 'a'").</summary>
    public ScriptSyntaxException Error(string message) => new($"{Command.Name}: {message}");

    public string NameOf(int index) => index < Command.ArgumentNames.Count ? Command.ArgumentNames[index] : $"argument {index + 1}";
}
