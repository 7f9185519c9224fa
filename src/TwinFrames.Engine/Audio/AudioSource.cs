using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.Audio;

/// <summary>
/// Plays sound into a group of a mixer. A source has one clip of its own: <see cref="Play"/> starts it
/// from the beginning, cutting what the source's own clip was playing. <see cref="PlayOneShot"/> layers
/// a clip on top: it neither cuts the own clip nor is cut by it, and plays to its end. With
/// <see cref="PlayOnAwake"/> the own clip starts each time the source is enabled; disabling the source
/// stops its own clip. Sound runs on real time: pausing the game does not pause it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    [NotCopied]
    private int _voice;

    [NotCopied]
    private bool _playing;

    [NotCopied]
    private AudioClip? _playingClip;

    [NotCopied]
    private bool _playingLoop;

    [NotCopied]
    private double _startedAt;

    [NotCopied]
    internal bool PlayOnEnablePending;

    public AudioClip? Clip { get; set; }

    /// <summary>The mixer group the source plays into; none for full volume outside every group.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The source's own volume factor, 0 to 1, applied to what it plays from then on.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the source's own clip plays (one-shots are not counted).</summary>
    public bool IsPlaying =>
        _playing && _playingClip is not null && (_playingLoop || World.Time.UnscaledTime - _startedAt < _playingClip.Length);

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what the source's own clip was playing.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        if (_voice == 0) _voice = World.Audio.NewVoice();
        _playing = true;
        _playingClip = Clip;
        _playingLoop = Loop;
        _startedAt = World.Time.UnscaledTime;
        World.Audio.Enqueue(new AudioRecord(0, AudioRecordKind.Play, GroupName, _volume, Clip, _voice, Loop));
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        var volume = _volume * (float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f));
        World.Audio.Enqueue(new AudioRecord(0, AudioRecordKind.OneShot, GroupName, volume, clip));
    }

    /// <summary>Stops the source's own clip; one-shots play on to their end.</summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _playingClip = null;
        World.Audio.Enqueue(new AudioRecord(0, AudioRecordKind.Stop, GroupName, 0f, Voice: _voice));
    }

    internal string GroupName => OutputGroup?.Name ?? AudioSystem.UngroupedName;

    protected internal override void OnEnable()
    {
        World.Audio.Register(this);
        PlayOnEnablePending = PlayOnAwake;
    }

    protected internal override void OnDisable()
    {
        PlayOnEnablePending = false;
        Stop();
        World.Audio.Unregister(this);
    }
}
