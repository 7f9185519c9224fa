namespace TwinFrames.Services.Ads;

/// <summary>
/// The application volume of the local ads service: it keeps the last factor set, which the video
/// overlay reads when it plays an ad's sound.
/// </summary>
public sealed class LocalAdsVolume : IAdsVolume
{
    /// <summary>The factor ads play at; full volume until the game sets it, as on the real service.</summary>
    public float ApplicationVolume { get; private set; } = 1f;

    /// <summary>How many times the volume was set, so a caller can tell "left alone" from "set to the same value".</summary>
    public int SetCount { get; private set; }

    public void SetApplicationVolume(float volume)
    {
        ApplicationVolume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        SetCount++;
    }
}
