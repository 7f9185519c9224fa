using TwinFrames.Engine.Audio;
using TwinFrames.Game.Extras.Audio;

namespace TwinFrames.Game.Tests.Extras.Audio;

public class GameSoundsTests
{
    // -1 dBFS
    private const float PeakLimit = 0.891f;

    public static TheoryData<string, float, float> Lengths => new()
    {
        { nameof(GameSounds.Click), 0.02f, 0.1f },
        { nameof(GameSounds.Found), 0.3f, 1f },
        { nameof(GameSounds.Error), 0.15f, 0.5f },
        { nameof(GameSounds.Win), 1.2f, 2f },
        { nameof(GameSounds.Hint), 0.3f, 1f },
        { nameof(GameSounds.Music), 20f, 40f },
    };

    private static AudioClip Clip(GameSounds sounds, string name) => name switch
    {
        nameof(GameSounds.Click) => sounds.Click,
        nameof(GameSounds.Found) => sounds.Found,
        nameof(GameSounds.Error) => sounds.Error,
        nameof(GameSounds.Win) => sounds.Win,
        nameof(GameSounds.Hint) => sounds.Hint,
        _ => sounds.Music,
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_sound_is_mono_at_44_1_kHz_within_its_length_and_peaks_below_minus_1_dBFS(string name, float shortest, float longest)
    {
        var clip = Clip(GameSounds.Shared, name);
        Assert.Equal((44100, 1), (clip.SampleRate, clip.Channels));
        Assert.InRange(clip.Length, shortest, longest);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, PeakLimit);
    }

    [Theory]
    [InlineData(nameof(GameSounds.Click))]
    [InlineData(nameof(GameSounds.Found))]
    [InlineData(nameof(GameSounds.Error))]
    [InlineData(nameof(GameSounds.Win))]
    [InlineData(nameof(GameSounds.Hint))]
    public void An_effect_starts_and_ends_in_silence_so_it_never_clicks(string name)
    {
        var samples = Clip(GameSounds.Shared, name).Samples;
        Assert.InRange(MathF.Abs(samples[0]), 0f, 1e-4f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 1e-4f);
        // Its first half millisecond rises rather than jumping to full strength.
        Assert.InRange(samples.Take(22).Max(MathF.Abs), 0f, samples.Max(MathF.Abs) / 2);
    }

    [Fact]
    public void The_music_is_quieter_than_the_effects()
    {
        var sounds = GameSounds.Shared;
        var music = sounds.Music.Samples.Max(MathF.Abs);
        Assert.True(music < sounds.Found.Samples.Max(MathF.Abs) / 2, $"music peak {music}");
        var rms = Math.Sqrt(sounds.Music.Samples.Average(s => (double)s * s));
        Assert.InRange(rms, 0.01, 0.15);
    }

    [Fact]
    public void The_music_loop_joins_its_end_to_its_start_without_a_jump_or_a_kink()
    {
        var s = GameSounds.Shared.Music.Samples;
        var n = s.Length;
        // The largest step and change of slope anywhere near the join, as the yardstick of an ordinary sample.
        var step = 0f;
        var bend = 0f;
        for (var i = 2; i < 2000; i++)
        {
            step = Math.Max(step, Math.Max(Math.Abs(s[i] - s[i - 1]), Math.Abs(s[n - i] - s[n - i - 1])));
            bend = Math.Max(bend, Math.Max(Math.Abs(s[i] - (2 * s[i - 1]) + s[i - 2]), Math.Abs(s[n - i + 1] - (2 * s[n - i]) + s[n - i - 1])));
        }
        Assert.True(step > 0 && bend > 0);
        Assert.InRange(Math.Abs(s[0] - s[n - 1]), 0f, step);
        Assert.InRange(Math.Abs(s[0] - (2 * s[n - 1]) + s[n - 2]), 0f, bend);
        Assert.InRange(Math.Abs(s[1] - (2 * s[0]) + s[n - 1]), 0f, bend);
    }

    [Fact]
    public void The_sounds_are_the_same_every_time_they_are_made()
    {
        var first = GameSounds.Generate();
        var second = GameSounds.Generate();
        string[] names = [nameof(GameSounds.Click), nameof(GameSounds.Found), nameof(GameSounds.Error), nameof(GameSounds.Win), nameof(GameSounds.Hint), nameof(GameSounds.Music)];
        foreach (var name in names)
        {
            Assert.Equal(Clip(first, name).Samples, Clip(second, name).Samples);
            Assert.Equal(Clip(first, name).Samples, Clip(GameSounds.Shared, name).Samples);
        }
    }
}
