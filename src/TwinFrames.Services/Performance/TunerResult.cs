namespace TwinFrames.Services.Performance;

/// <summary>A tuner answer: its code and, for the start operations, the handle of what was started.</summary>
public readonly record struct TunerResult(TunerErrorCode Code, ulong Handle = 0);
