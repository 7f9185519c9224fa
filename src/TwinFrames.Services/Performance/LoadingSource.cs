namespace TwinFrames.Services.Performance;

public enum LoadingSource
{
    NotSpecified = 0,
    Memory = 1,
    Disk = 2,
    Network = 3,
}
