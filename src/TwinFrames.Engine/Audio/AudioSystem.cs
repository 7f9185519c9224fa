namespace TwinFrames.Engine.Audio;

/// <summary>
/// The world's sound: turns what audio sources and mixers ask for into calls of the backend
/// (<see cref="WorldOptions.Audio"/>) once per frame, after the late updates. Group volumes go first,
/// as linear factors, whenever a mixer parameter has changed; then the plays, one-shots and stops of
/// the frame, in the order they were asked for. Headless (no backend) nothing is heard, and everything
/// is kept in <see cref="History"/> for tests; <see cref="RecordHistory"/> turns that on with a backend too.
/// A mixer is known from the first frame one of its groups feeds an enabled source, or after <see cref="AddMixer"/>.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The group name of sources that play into no mixer group.</summary>
    public const string UngroupedName = "Master";

    private readonly World _world;
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioMixer> _mixers = [];
    private readonly List<int> _mixerVersions = [];
    private readonly Dictionary<string, float> _groupVolumes = new(StringComparer.Ordinal);
    private readonly List<AudioRecord> _queue = [];
    private readonly List<AudioRecord> _history = [];
    private int _nextVoice;

    internal AudioSystem(World world)
    {
        _world = world;
        RecordHistory = world.Options.Audio is null;
    }

    /// <summary>What was sent to the backend (or would have been, headless), oldest first.</summary>
    public IReadOnlyList<AudioRecord> History => _history;

    public bool RecordHistory { get; set; }

    public void ClearHistory() => _history.Clear();

    /// <summary>The volume factor last sent for the group; 1 for a group never set.</summary>
    public float GroupVolume(string group) => _groupVolumes.TryGetValue(group, out var volume) ? volume : 1f;

    /// <summary>Makes the mixer's group volumes reach the backend even before any source plays into it.</summary>
    public void AddMixer(AudioMixer mixer)
    {
        if (_mixers.Contains(mixer)) return;
        _mixers.Add(mixer);
        _mixerVersions.Add(mixer.Version - 1);
    }

    internal int NewVoice() => ++_nextVoice;

    internal void Enqueue(AudioRecord command) => _queue.Add(command);

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    /// <summary>Once per frame, after the late updates.</summary>
    internal void Update()
    {
        var backend = _world.Options.Audio;
        // A source enabled while its object was being built gets its clip set after the enable: play it now.
        for (var i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (source.OutputGroup is { } group) AddMixer(group.Mixer);
            if (!source.PlayOnEnablePending) continue;
            source.PlayOnEnablePending = false;
            if (source.PlayOnAwake) source.Play();
        }

        for (var i = 0; i < _mixers.Count; i++)
        {
            var mixer = _mixers[i];
            if (_mixerVersions[i] == mixer.Version) continue;
            _mixerVersions[i] = mixer.Version;
            var groups = mixer.Groups;
            for (var g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                var volume = group.Volume;
                if (_groupVolumes.TryGetValue(group.Name, out var sent) && sent == volume) continue;
                _groupVolumes[group.Name] = volume;
                backend?.SetGroupVolume(group.Name, volume);
                Keep(new AudioRecord(0, AudioRecordKind.GroupVolume, group.Name, volume));
            }
        }

        for (var i = 0; i < _queue.Count; i++)
        {
            var command = _queue[i];
            switch (command.Kind)
            {
                case AudioRecordKind.Play:
                    backend?.Play(command.Voice, command.Clip!, command.Group, command.Loop, command.Volume);
                    break;
                case AudioRecordKind.OneShot:
                    backend?.PlayOneShot(command.Clip!, command.Group, command.Volume);
                    break;
                case AudioRecordKind.Stop:
                    backend?.Stop(command.Voice);
                    break;
            }
            Keep(command);
        }
        _queue.Clear();
        backend?.Update();
    }

    private void Keep(AudioRecord record)
    {
        if (RecordHistory) _history.Add(record with { Frame = _world.Time.FrameCount });
    }
}
