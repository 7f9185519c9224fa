namespace TwinFrames.Engine.Audio;

/// <summary>
/// A group of an <see cref="AudioMixer"/> that audio sources play into. Its volume comes from the
/// mixer's volume parameter exposed for it (0 dB when it has none). Group names are the backend's keys,
/// so they are unique across the mixers of one game.
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group's attenuation in decibels.</summary>
    public float Decibels { get; internal set; }

    /// <summary>The group's volume as a factor from 0 (silent) to 1 (full).</summary>
    public float Volume => AudioMixer.DecibelsToLinear(Decibels);

    public override string ToString() => $"AudioMixerGroup '{Name}' {Decibels} dB";
}
