namespace TwinFrames.Services.Analytics;

/// <summary>One parameter of an analytics event: a name with either a text or a 64-bit integer value.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        Name = name;
        Text = value;
    }

    public AnalyticsParameter(string name, long value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Integer = value;
    }

    public string Name { get; }

    /// <summary>The text value, or null when the value is an integer.</summary>
    public string? Text { get; }

    public long Integer { get; }

    public bool IsText => Text is not null;
}
