namespace TwinFrames.Engine.Audio;

/// <summary>
/// Plays the engine's sound. Voices are numbered by the engine; a voice plays one clip from its start
/// (looping if asked) until stopped or replaced; one-shots play once and need no voice. Volumes are
/// linear factors (the engine converts the mixer's decibels).
/// </summary>
public interface IAudioBackend
{
    void Play(int voice, AudioClip clip, string group, bool loop, float volume);

    void Stop(int voice);

    void PlayOneShot(AudioClip clip, string group, float volume);

    void SetGroupVolume(string group, float volume);

    /// <summary>Called once per frame on the main thread (to feed streams).</summary>
    void Update();
}
