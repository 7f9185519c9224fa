namespace TwinFrames.Engine.Hosting;

/// <summary>
/// One command a script may use: its name (one to three words, like "tap" or "expect scene"), its arguments as a
/// usage text ("X Y", "K [PICTURE]": bracketed ones are optional and come last; a last one ending in "...", like
/// "NAME TEXT...", takes every remaining word) and how a line becomes an action.
/// </summary>
public sealed class ScriptCommand
{
    internal ScriptCommand(string name, string arguments, Func<ScriptArguments, ScriptAction> parse)
    {
        Name = name;
        Arguments = arguments;
        Parse = parse;
        var placeholders = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var optional = false;
        var names = new List<string>();
        foreach (var placeholder in placeholders)
        {
            var isOptional = placeholder.StartsWith('[') && placeholder.EndsWith(']');
            if (optional && !isOptional) throw new ArgumentException($"'{name} {arguments}': optional arguments come last.", nameof(arguments));
            optional |= isOptional;
            if (!isOptional) MinimumArguments++;
            names.Add(isOptional ? placeholder[1..^1] : placeholder);
        }
        ArgumentNames = names;
        TakesRest = names.Count > 0 && names[^1].EndsWith("...", StringComparison.Ordinal) && !optional;
    }

    public string Name { get; }

    public string Arguments { get; }

    public IReadOnlyList<string> ArgumentNames { get; }

    public int MinimumArguments { get; }

    public int MaximumArguments => TakesRest ? int.MaxValue : ArgumentNames.Count;

    /// <summary>The last argument takes every remaining word of the line (read them with <see cref="ScriptArguments.Rest"/>).</summary>
    public bool TakesRest { get; }

    public string Usage => Arguments.Length == 0 ? Name : $"{Name} {Arguments}";

    internal Func<ScriptArguments, ScriptAction> Parse { get; }
}
