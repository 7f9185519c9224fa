namespace TwinFrames.Services.Ads;

/// <summary>Why the ads service could not load or show an ad.</summary>
public sealed record AdError(int Code, string Message);
