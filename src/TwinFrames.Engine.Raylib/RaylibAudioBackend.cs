using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using TwinFrames.Engine.Audio;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Raylib.Platform;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib;

/// <summary>
/// Plays the engine's sound through raylib. A voice plays one clip from its start and is cut off
/// when its clip is replaced; one-shots each get a sound of their own, so they overlap; a looping
/// clip streams (raylib's music) so that it loops without a gap. Every sound's volume is its own
/// volume times its group's. Without an audio device the game runs silently, with one line in the log.
/// Plug it into the world's options; <see cref="WindowHost"/> opens the device on the window's thread.
/// The streams are fed by a thread of their own, never by the frame loop, so that no long frame (a level
/// being set up, a scene being built) leaves the device without music; every call into raylib's sound,
/// from either thread, is made under one lock.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Frames in each half of a stream's double buffer: about 0.74 s at 44.1 kHz, so the music rides out
    /// a feeding thread held up that long (a garbage collection, a machine busy with other work: on a
    /// machine loaded several times over, its 10 ms look comes up to 0.3 s late).
    /// </summary>
    public const int StreamHalfBufferFrames = 32768;

    // The feeding thread looks for a drained half this often: far more often than a half drains.
    private static readonly TimeSpan FeedInterval = TimeSpan.FromMilliseconds(10);

    private readonly Lock _gate = new();
    private readonly ManualResetEventSlim _stopFeeding = new(false);
    private Thread? _feeder;
    private readonly Dictionary<string, float> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly Dictionary<AudioClip, List<Sound>> _spares = [];
    private readonly Dictionary<AudioClip, nint> _wavFiles = [];
    private readonly Dictionary<AudioClip, int> _wavSizes = [];
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<Playing> _oneShots = [];
    private readonly List<int> _finished = [];
    private int _thread = -1;
    private bool _wrongThreadReported;

    /// <summary>True once the audio device is open and playing.</summary>
    public bool IsAudible { get; private set; }

    public void Play(int voice, AudioClip clip, string group, bool loop, float volume)
    {
        if (!OnAudioThread()) return;
        lock (_gate)
        {
            StopLocked(voice);
            var state = new Voice(clip, group, loop, volume);
            _voices[voice] = state;
            if (IsAudible) Start(state);
        }
    }

    public void Stop(int voice)
    {
        if (!OnAudioThread()) return;
        lock (_gate) StopLocked(voice);
    }

    public void PlayOneShot(AudioClip clip, string group, float volume)
    {
        if (!IsAudible || !OnAudioThread() || clip.Samples.Length == 0) return;
        lock (_gate)
        {
            var sound = Borrow(clip);
            SetSoundVolume(sound, volume * GroupVolume(group));
            PlaySound(sound);
            _oneShots.Add(new Playing(clip, sound, group, volume));
        }
    }

    public void SetGroupVolume(string group, float volume)
    {
        volume = Math.Clamp(volume, 0, 1);
        lock (_gate)
        {
            _groups[group] = volume;
            if (!IsAudible || !OnAudioThread()) return;
            foreach (var state in _voices.Values)
            {
                if (state.Group == group) ApplyVolume(state);
            }
            foreach (var playing in _oneShots)
            {
                if (playing.Group == group) SetSoundVolume(playing.Sound, playing.Volume * volume);
            }
        }
    }

    /// <summary>Once a frame: hands finished sounds back for reuse and ends voices whose clip has played out.</summary>
    public void Update()
    {
        if (!IsAudible || !OnAudioThread()) return;
        lock (_gate) CollectFinished();
    }

    private void StopLocked(int voice)
    {
        if (_voices.Remove(voice, out var state) && IsAudible) Halt(state);
    }

    private void CollectFinished()
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var playing = _oneShots[i];
            if (IsSoundPlaying(playing.Sound)) continue;
            Return(playing.Clip, playing.Sound);
            _oneShots.RemoveAt(i);
        }
        _finished.Clear();
        foreach (var (voice, state) in _voices)
        {
            if (!state.Loop && state.HasSound && !IsSoundPlaying(state.Sound)) _finished.Add(voice);
        }
        foreach (var voice in _finished)
        {
            _voices.Remove(voice, out var state);
            Halt(state!);
        }
    }

    /// <summary>Opens the audio device on the window's thread and starts the voices asked for before.</summary>
    internal void Open()
    {
        _thread = Environment.CurrentManagedThreadId;
        NativeQuiet.SilenceAlsa();
        NativeQuiet.Muted = true;
        try
        {
            InitAudioDevice();
        }
        finally
        {
            NativeQuiet.Muted = false;
        }
        if (!IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game runs without sound");
            return;
        }
        SetAudioStreamBufferSizeDefault(StreamHalfBufferFrames);
        lock (_gate)
        {
            IsAudible = true;
            foreach (var state in _voices.Values) Start(state);
        }
        _stopFeeding.Reset();
        _feeder = new Thread(FeedStreams) { Name = "Music streams", IsBackground = true };
        _feeder.Start();
    }

    /// <summary>Refills every stream's drained buffer halves until the device closes.</summary>
    private void FeedStreams()
    {
        do
        {
            lock (_gate)
            {
                foreach (var state in _voices.Values)
                {
                    if (state.HasMusic) UpdateMusicStream(state.Music);
                }
            }
        }
        while (!_stopFeeding.Wait(FeedInterval));
    }

    /// <summary>Frees every sound and closes the device; called before the window closes.</summary>
    internal void Close()
    {
        _stopFeeding.Set();
        _feeder?.Join();
        _feeder = null;
        lock (_gate) CloseLocked();
    }

    private void CloseLocked()
    {
        if (IsAudible)
        {
            foreach (var state in _voices.Values) Halt(state);
            foreach (var playing in _oneShots) UnloadSoundAlias(playing.Sound);
            foreach (var spares in _spares.Values)
            {
                foreach (var sound in spares) UnloadSoundAlias(sound);
            }
            foreach (var sound in _sounds.Values) UnloadSound(sound);
            CloseAudioDevice();
        }
        foreach (var file in _wavFiles.Values) NativeMemory.Free((void*)file);
        _voices.Clear();
        _oneShots.Clear();
        _spares.Clear();
        _sounds.Clear();
        _wavFiles.Clear();
        _wavSizes.Clear();
        IsAudible = false;
    }

    private void Start(Voice state)
    {
        if (state.Clip.Samples.Length == 0) return;
        if (state.Loop)
        {
            var (file, size) = WavFile(state.Clip);
            fixed (byte* type = ".wav"u8) state.Music = LoadMusicStreamFromMemory((sbyte*)type, (byte*)file, size);
            if (!IsMusicValid(state.Music))
            {
                Log.Warning($"Cannot stream the sound {state.Clip.Name}");
                return;
            }
            state.HasMusic = true;
            state.Music.Looping = true;
            ApplyVolume(state);
            PlayMusicStream(state.Music);
            // Filled at once rather than at the feeding thread's next look, so that the music starts with its first sample.
            UpdateMusicStream(state.Music);
            return;
        }
        state.Sound = Borrow(state.Clip);
        state.HasSound = true;
        ApplyVolume(state);
        PlaySound(state.Sound);
    }

    private void Halt(Voice state)
    {
        if (state.HasMusic)
        {
            StopMusicStream(state.Music);
            UnloadMusicStream(state.Music);
            state.HasMusic = false;
        }
        if (state.HasSound)
        {
            StopSound(state.Sound);
            Return(state.Clip, state.Sound);
            state.HasSound = false;
        }
    }

    private void ApplyVolume(Voice state)
    {
        var volume = state.Volume * GroupVolume(state.Group);
        if (state.HasMusic) SetMusicVolume(state.Music, volume);
        if (state.HasSound) SetSoundVolume(state.Sound, volume);
    }

    private float GroupVolume(string group) => _groups.GetValueOrDefault(group, 1f);

    /// <summary>A sound of the clip that is not playing: an alias of its samples, so copies share one buffer.</summary>
    private Sound Borrow(AudioClip clip)
    {
        if (_spares.TryGetValue(clip, out var spares) && spares.Count > 0)
        {
            var spare = spares[^1];
            spares.RemoveAt(spares.Count - 1);
            return spare;
        }
        if (!_sounds.TryGetValue(clip, out var original))
        {
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                original = LoadSoundFromWave(wave);
            }
            _sounds[clip] = original;
        }
        return LoadSoundAlias(original);
    }

    private void Return(AudioClip clip, Sound sound)
    {
        if (!_spares.TryGetValue(clip, out var spares)) _spares[clip] = spares = [];
        spares.Add(sound);
    }

    /// <summary>The clip as a 16-bit WAV file in native memory, which raylib's music streams read from while they play.</summary>
    private (nint File, int Size) WavFile(AudioClip clip)
    {
        if (_wavFiles.TryGetValue(clip, out var existing)) return (existing, _wavSizes[clip]);
        var dataSize = clip.Samples.Length * 2;
        var size = 44 + dataSize;
        var file = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(file, size);
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], (short)1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Clamp(clip.Samples[i] * 32767f, -32768f, 32767f));
        _wavFiles[clip] = (nint)file;
        _wavSizes[clip] = size;
        return ((nint)file, size);
    }

    private bool OnAudioThread()
    {
        if (_thread == -1 || Environment.CurrentManagedThreadId == _thread) return true;
        if (!_wrongThreadReported)
        {
            _wrongThreadReported = true;
            Log.Error("Sound was played from a thread other than the window's; it is ignored");
        }
        return false;
    }

    private sealed class Voice(AudioClip clip, string group, bool loop, float volume)
    {
        public AudioClip Clip { get; } = clip;
        public string Group { get; } = group;
        public bool Loop { get; } = loop;
        public float Volume { get; } = volume;
        public Sound Sound;
        public bool HasSound;
        public Music Music;
        public bool HasMusic;
    }

    private readonly record struct Playing(AudioClip Clip, Sound Sound, string Group, float Volume);
}
