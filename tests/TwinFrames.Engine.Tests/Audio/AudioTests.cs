/*
 * Checks the audio layer from two sides: how mixer parameters in decibels become group volumes,
 * and how AudioSource calls become play, stop and one-shot records. Requests are made on sources
 * and mixers, a host step passes them on, and the test then reads what came out. With a
 * RecordingBackend in the world options the output is its list of calls; in the other worlds it is
 * the audio system's History.
 */
using TwinFrames.Engine.Audio;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Writes each call down as one line of text, so that a test can compare both the order and the
    /// values of what reached the backend.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = [];

        public void Play(int voice, AudioClip clip, string group, bool loop, float volume) => Calls.Add($"play {voice} {clip.Name} {group} {loop} {volume}");

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void PlayOneShot(AudioClip clip, string group, float volume) => Calls.Add($"oneshot {clip.Name} {group} {volume}");

        public void SetGroupVolume(string group, float volume) => Calls.Add($"group {group} {volume}");

        public void Update()
        {
        }
    }

    /// <summary>
    /// Silence of the given length at 44100 samples a second: 0.5 s gives 22050 samples. Only the
    /// length matters, since it decides when a clip ends.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(44100 * seconds)]);

    private static (AudioMixer Mixer, AudioMixerGroup Music, AudioMixerGroup Fx) GameMixer()
    {
        var mixer = new AudioMixer("Game");
        var music = mixer.AddGroup("Music");
        var fx = mixer.AddGroup("Fx");
        mixer.ExposeVolume("MusicVolume", music);
        mixer.ExposeVolume("FxVolume", fx);
        return (mixer, music, fx);
    }

    /// <summary>
    /// The factor is 10^(dB / 20), so -20 gives 0.1. The ends are special: -80 and below must give
    /// exactly 0 where the formula would still give 0.0001, anything above 0 dB is held at 1 (6 dB
    /// would be nearly 2), and NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-60f, 0.001f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(6f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_become_volume_factors(float decibels, float volume) =>
        Assert.Equal(volume, AudioMixer.DecibelsToLinear(decibels), 5);

    [Fact]
    public void Parameters_set_group_volumes_and_only_changes_reach_the_backend()
    {
        var backend = new RecordingBackend();
        using var host = new TestHost(new WorldOptions(new Application(Path.GetTempPath(), Path.GetTempPath())) { Audio = backend });
        var (mixer, _, fx) = GameMixer();
        host.World.Audio.AddMixer(mixer);

        // Setting or reading a name that was never exposed returns false. A successful read gives
        // back the decibels that were set, not the factor.
        Assert.True(mixer.SetFloat("MusicVolume", -80));
        Assert.False(mixer.SetFloat("Nothing", 0));
        Assert.True(mixer.GetFloat("MusicVolume", out var music));
        Assert.Equal(-80f, music);
        Assert.False(mixer.GetFloat("Nothing", out _));
        host.Step();
        // The first step reports both groups, including Fx at its untouched factor of 1.
        Assert.Equal(["group Music 0", "group Fx 1"], backend.Calls);

        backend.Calls.Clear();
        // 0 dB is the factor 1 that Fx already had, so this step sends nothing. Only the change to
        // -20 dB does, and the further step after it doesn't repeat the call.
        mixer.SetFloat("FxVolume", 0);
        host.Step();
        mixer.SetFloat("FxVolume", -20);
        host.Step();
        host.Step();
        // The expected text has 12 characters, so Math.Min keeps the slice from running past its
        // end.
        Assert.Equal(["group Fx 0.1"], backend.Calls.Select(c => c[..Math.Min(c.Length, 13)]));
        Assert.Equal(0.1f, fx.Volume, 5);
        // With a backend of its own the world keeps no history.
        Assert.Empty(host.World.Audio.History);
    }

    [Fact]
    public void A_single_replaces_the_single_while_one_shots_layer_without_cutting_or_being_cut()
    {
        using var host = new TestHost();
        var (_, _, fx) = GameMixer();
        var source = host.Create("SoundManager").AddComponent<AudioSource>();
        source.OutputGroup = fx;
        source.PlayOnAwake = false;
        var win = Clip("win", 2f);
        var found = Clip("found", 0.5f);
        var click = Clip("click", 0.1f);

        source.Clip = found;
        source.Play();
        host.Step();
        source.Clip = found;
        source.Play();
        source.PlayOneShot(click);
        host.Step();
        source.Clip = win;
        source.Play();
        host.Step();
        source.PlayOneShot(click, 0.5f);
        host.Step();

        // Group volumes are reported in the same history and are left out here. No Stop record is
        // expected between the plays: a new Play on the source replaces the old sound by itself.
        var plays = host.World.Audio.History.Where(r => r.Kind != AudioRecordKind.GroupVolume).ToList();
        Assert.Equal(
            [
                (AudioRecordKind.Play, "found", 1f),
                (AudioRecordKind.Play, "found", 1f),
                (AudioRecordKind.OneShot, "click", 1f),
                (AudioRecordKind.Play, "win", 1f),
                (AudioRecordKind.OneShot, "click", 0.5f),
            ],
            plays.Select(r => (r.Kind, r.Clip!.Name, r.Volume)));
        Assert.All(plays, r => Assert.Equal("Fx", r.Group));
        // The three plays share one voice, which is what makes the later one cut off the earlier
        // one; one-shots don't take that voice over.
        var voices = plays.Where(r => r.Kind == AudioRecordKind.Play).Select(r => r.Voice).Distinct();
        Assert.Single(voices);
        Assert.True(source.IsPlaying);
        Assert.Same(win, source.Clip);
    }

    [Fact]
    public void The_own_clip_plays_on_real_time_to_its_end_and_a_loop_until_stopped()
    {
        using var host = new TestHost();
        var source = host.Create("fx").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Clip("found", 0.5f);
        source.Play();
        // Game time stands still from here on, yet the 0.5 s clip must be playing at 0.45 s and
        // over at 0.55 s, so its end is measured in real time.
        host.World.Time.TimeScale = 0;
        host.RunFor(0.45);
        Assert.True(source.IsPlaying);
        host.RunFor(0.1);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Six times the clip's length: a looping source doesn't end by itself.
        host.RunFor(3);
        Assert.True(source.IsPlaying);
        source.Stop();
        // IsPlaying turns false at once; the record is looked for after the next step. The source
        // has no output group, so it is filed under UngroupedName.
        Assert.False(source.IsPlaying);
        host.Step();
        Assert.Equal(AudioRecordKind.Stop, host.World.Audio.History[^1].Kind);
        Assert.Equal(AudioSystem.UngroupedName, host.World.Audio.History[^1].Group);
    }

    [Fact]
    public void Play_on_awake_starts_music_set_up_after_the_source_was_added_and_disabling_stops_it()
    {
        using var host = new TestHost();
        var (mixer, music, _) = GameMixer();
        mixer.SetFloat("MusicVolume", -80);
        // The clip, loop, volume and group are set only after AddComponent, inside Build. Playing
        // must therefore wait until the source is set up, or the record would lack these values.
        var source = host.Build(() =>
        {
            var added = new GameObject("Music").AddComponent<AudioSource>();
            added.Clip = Clip("theme", 4f);
            added.Loop = true;
            added.Volume = 0.8f;
            added.OutputGroup = music;
            return added;
        });

        host.Step();
        var history = host.World.Audio.History;
        // The mixer was never handed to AddMixer: the audio system finds it through the source's
        // OutputGroup, and then reports its Fx group too, which no source uses.
        Assert.Contains(new AudioRecord(1, AudioRecordKind.GroupVolume, "Music", 0f), history);
        Assert.Contains(new AudioRecord(1, AudioRecordKind.GroupVolume, "Fx", 1f), history);
        Assert.Equal(0f, host.World.Audio.GroupVolume("Music"));
        var play = Assert.Single(history, r => r.Kind == AudioRecordKind.Play);
        // The record holds the source's own volume, 0.8, although the Music group is silent; the
        // two are not multiplied here.
        Assert.Equal(("theme", "Music", 0.8f, true), (play.Clip!.Name, play.Group, play.Volume, play.Loop));
        Assert.True(source.IsPlaying);

        source.GameObject.SetActive(false);
        host.Step();
        Assert.False(source.IsPlaying);
        // The first value is the number of the step, and the stop names the voice that the play
        // was given.
        Assert.Equal(new AudioRecord(2, AudioRecordKind.Stop, "Music", 0f, Voice: play.Voice), history[^1]);

        // Activating the object again starts the music afresh as a second Play. Destroying the
        // object while it plays must also end in a Stop.
        source.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(2, history.Count(r => r.Kind == AudioRecordKind.Play));
        GameObject.Destroy(source.GameObject);
        host.Step();
        host.Step();
        Assert.Equal(AudioRecordKind.Stop, history[^1].Kind);
    }
}
