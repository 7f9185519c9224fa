namespace TwinFrames.Services.Performance;

/// <summary>Describes one timed loading; the game sends inter-level loads with everything else unspecified.</summary>
public sealed record LoadingTimeMetadata
{
    public LoadingState State { get; init; }

    public LoadingSource Source { get; init; }

    public int CompressionLevel { get; init; }

    public int NetworkConnectivity { get; init; }

    public ulong NetworkTransferSpeedBps { get; init; }

    public ulong NetworkLatencyNs { get; init; }
}
