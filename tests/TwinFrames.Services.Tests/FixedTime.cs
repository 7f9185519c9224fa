namespace TwinFrames.Services.Tests;

internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public static readonly FixedTime Noon = new(new DateTimeOffset(2025, 3, 4, 12, 0, 0, TimeSpan.FromHours(2)));

    public override DateTimeOffset GetUtcNow() => now;
}
