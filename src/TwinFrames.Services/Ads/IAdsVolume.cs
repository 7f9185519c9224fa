namespace TwinFrames.Services.Ads;

/// <summary>
/// The ads service's application volume: a factor from 0 (silent) to 1 by which the sound of every ad
/// shown from then on is scaled. The game keeps it in step with its sound-effects switch.
/// </summary>
public interface IAdsVolume
{
    void SetApplicationVolume(float volume);
}
