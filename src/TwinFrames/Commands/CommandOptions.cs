using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace TwinFrames.Commands;

/// <summary>Options shared by several commands, and numbers that name their range when refused.</summary>
internal static class CommandOptions
{
    public static Option<string?> Path(string name, string helpName, string description)
    {
        var option = new Option<string?>(name) { HelpName = helpName, Description = description };
        option.Validators.Add(result =>
        {
            // "--data-dir --headless" forgot the folder rather than naming one "--headless".
            if (result.Tokens.Count == 1 && (result.Tokens[0].Value.Length == 0 || result.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal)))
                result.AddError($"{name} needs a value");
        });
        return option;
    }

    public static Option<string?> DataDirectory() => Path("--data-dir", "DIR",
        "The folder of the saves, the log and services.json [default: $TWINFRAMES_DATA_DIR, else the platform's per-user folder]");

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; without a default it is null when left out.</summary>
    public static Option<int?> WholeNumber(string name, string helpName, int min, int max, string description, int? defaultValue = null)
    {
        var option = new Option<int?>(name)
        {
            HelpName = helpName,
            Description = $"{description} ({min} to {max})",
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
                    return value;
                result.AddError($"{name} must be a whole number from {min} to {max}, not \"{text}\"");
                return null;
            },
        };
        if (defaultValue is { } fixedDefault) option.DefaultValueFactory = _ => fixedDefault;
        return option;
    }

    /// <summary>A number above 0 and at most <paramref name="max"/>, null when left out.</summary>
    public static Option<double?> PositiveNumber(string name, string helpName, double max, string description) => new(name)
    {
        HelpName = helpName,
        Description = $"{description} (above 0, at most {max.ToString(CultureInfo.InvariantCulture)})",
        CustomParser = result =>
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && value <= max)
                return value;
            result.AddError($"{name} must be a number above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}, not \"{text}\"");
            return null;
        },
    };

    /// <summary>Refuses a command line that gives both options.</summary>
    public static void OneOf(Command command, Option first, Option second) => command.Validators.Add(result =>
    {
        if (result.GetResult(first) is { Implicit: false } && result.GetResult(second) is { Implicit: false })
            result.AddError($"{first.Name} and {second.Name} cannot be given together");
    });

    /// <summary>Refuses <paramref name="dependent"/> without <paramref name="required"/>.</summary>
    public static void Needs(Command command, Option dependent, Option required) => command.Validators.Add(result =>
    {
        if (result.GetResult(dependent) is { Implicit: false } && result.GetResult(required) is not { Implicit: false })
            result.AddError($"{dependent.Name} needs {required.Name}");
    });

    public static void AddAll(this Command command, params Symbol[] symbols)
    {
        foreach (var symbol in symbols)
        {
            switch (symbol)
            {
                case Option option: command.Options.Add(option); break;
                case Argument argument: command.Arguments.Add(argument); break;
                case Command subcommand: command.Subcommands.Add(subcommand); break;
            }
        }
    }
}
