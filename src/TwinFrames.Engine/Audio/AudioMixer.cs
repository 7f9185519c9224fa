namespace TwinFrames.Engine.Audio;

/// <summary>
/// A mixer asset: groups that audio sources play into, and named volume parameters in decibels, each
/// driving one group's volume. 0 dB is full volume, <see cref="SilentDecibels"/> and below is silence,
/// and in between the volume is 10^(dB/20); levels above 0 dB play at full volume.
/// <code>
/// var mixer = new AudioMixer("Game");
/// var music = mixer.AddGroup("Music");
/// mixer.ExposeVolume("MusicVolume", music);
/// mixer.SetFloat("MusicVolume", -80); // the music group falls silent
/// </code>
/// The world's <see cref="AudioSystem"/> passes group volumes to the backend whenever they change.
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDecibels = -80f;

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The names of the exposed volume parameters.</summary>
    public IEnumerable<string> Parameters => _parameters.Keys;

    /// <summary>Counts every change of a group's level, so the audio system sees changes without comparing floats.</summary>
    internal int Version { get; private set; }

    public AudioMixerGroup AddGroup(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (FindGroup(name) is not null) throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'.", nameof(name));
        var group = new AudioMixerGroup(this, name);
        _groups.Add(group);
        Version++;
        return group;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var group in _groups)
        {
            if (group.Name == name) return group;
        }
        return null;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> as the parameter <paramref name="parameter"/>, at its authored level.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group, float decibels = 0f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        if (group.Mixer != this) throw new ArgumentException($"{group} belongs to another mixer.", nameof(group));
        if (!_parameters.TryAdd(parameter, group)) throw new ArgumentException($"Mixer '{Name}' already exposes '{parameter}'.", nameof(parameter));
        group.Decibels = decibels;
        Version++;
    }

    /// <summary>Sets an exposed parameter, in decibels; the group's volume changes at once. False when there is no such parameter.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_parameters.TryGetValue(parameter, out var group)) return false;
        group.Decibels = float.IsNaN(decibels) ? SilentDecibels : decibels;
        Version++;
        return true;
    }

    /// <summary>Reads an exposed parameter, in decibels; false when there is no such parameter.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (_parameters.TryGetValue(parameter, out var group))
        {
            decibels = group.Decibels;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>From decibels to a volume factor: 1 at 0 dB and above, 0 at -80 dB and below, 10^(dB/20) between.</summary>
    public static float DecibelsToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= SilentDecibels) return 0f;
        if (decibels >= 0f) return 1f;
        return MathF.Pow(10f, decibels / 20f);
    }

    /// <summary>From a volume factor to decibels: -80 dB for 0 (silence), 0 dB for 1 and above.</summary>
    public static float LinearToDecibels(float volume)
    {
        if (float.IsNaN(volume) || volume <= 0f) return SilentDecibels;
        if (volume >= 1f) return 0f;
        return Math.Max(SilentDecibels, 20f * MathF.Log10(volume));
    }

    public override string ToString() => $"AudioMixer '{Name}'";
}
