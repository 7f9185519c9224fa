namespace TwinFrames.Services.Ads;

/// <summary>Whether one mediation adapter of the ads service is ready.</summary>
public enum AdapterState
{
    NotReady,
    Ready,
}
