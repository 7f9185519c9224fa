using System.Globalization;
using System.Text;
using TwinFrames.Game.Extras.Audio;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Showcase;
using Xunit.Abstractions;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>Sound from the real window reaching an audio device: a PulseAudio null sink, recorded.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundWindowTests(ITestOutputHelper output)
{
    // miniaudio spreads a mono sound over both channels at the centre pan, 3.26 dB down on each.
    private static readonly float CentrePanGain = MathF.Pow(10, -3.26f / 20);

    // Loudness is judged over 5 ms, a window moved on 1 ms at a time.
    private const int LoudnessWindow = NullSink.SampleRate / 200;
    private const int LoudnessStep = NullSink.SampleRate / 1000;

    private static readonly LevelCatalogue Catalogue =
        CatalogueFile.Load(Path.Combine(AppContext.BaseDirectory, "Content", "levels")).Catalogue
        ?? throw new InvalidOperationException("The shipped catalogue does not load.");

    [SkippableFact]
    public void A_played_clip_reaches_the_audio_device_whole_and_at_its_level()
    {
        WindowRun.RequireTools("pulseaudio", "parec");
        using var sink = new NullSink();
        using var run = WindowRun.Showcase("wait 4\nquit\n", ["--tone"], sink.ClientEnvironment);
        Assert.Equal(0, run.WaitForExit());
        Assert.Contains(ShowcaseBehaviour.ToneLine, run.Output);
        Assert.DoesNotContain("No audio device", run.Output);
        var (left, right) = sink.Stop();

        var (start, end) = Audible(left);
        Assert.True(end > start, $"nothing was heard in {left.Length / (float)NullSink.SampleRate:0.0} s of recording. Game output:\n{run.Output}");
        Assert.InRange((end - start) / (float)NullSink.SampleRate, ShowcaseBehaviour.ToneSeconds - 0.1f, ShowcaseBehaviour.ToneSeconds + 0.1f);

        // The steady middle of the tone: its pitch, and its level on each channel.
        var middle = (start + end) / 2;
        var window = NullSink.SampleRate / 5;
        var expected = ShowcaseBehaviour.ToneAmplitude * CentrePanGain;
        foreach (var channel in new[] { left, right })
        {
            var segment = channel.AsSpan(middle - window / 2, window);
            var peak = 0f;
            var rising = 0;
            for (var i = 0; i < segment.Length; i++)
            {
                peak = MathF.Max(peak, MathF.Abs(segment[i]));
                if (i > 0 && segment[i - 1] < 0 && segment[i] >= 0) rising++;
            }
            Assert.InRange(rising / 0.2f, ShowcaseBehaviour.ToneFrequency - 10, ShowcaseBehaviour.ToneFrequency + 10);
            // Within half a decibel.
            Assert.InRange(peak, expected * 0.944f, expected * 1.059f);
        }
    }

    /// <summary>The first and last sample louder than a tenth of the tone.</summary>
    private static (int Start, int End) Audible(float[] samples)
    {
        var threshold = ShowcaseBehaviour.ToneAmplitude * CentrePanGain * 0.1f;
        var start = Array.FindIndex(samples, s => MathF.Abs(s) > threshold);
        var end = Array.FindLastIndex(samples, s => MathF.Abs(s) > threshold);
        return start < 0 ? (0, 0) : (start, end);
    }

    [SkippableFact]
    public void The_music_plays_on_without_a_gap_through_the_menu_a_level_start_and_the_next_level()
    {
        WindowRun.RequireTools("pulseaudio", "parec");
        var script = new StringBuilder("""
            wait-for scene MainMenu
            wait 2
            expect volume Music 0
            press BotonInicioNivel
            wait-for scene Game
            wait 0.5

            """);
        for (var k = 1; k <= Catalogue.Levels[1].Markers.Count; k++) script.AppendLine($"tap-diff {k}").AppendLine("wait 0.3");
        script.Append("""
            wait-for open WinLevelMenu
            wait 2
            expect level 2
            press BotonSiguiente
            wait 3
            expect scene Game
            expect found 0
            quit
            """);
        using var sink = new NullSink();
        using var run = WindowRun.Game(script.ToString(), ultimoNivel: 1, environment: sink.ClientEnvironment);
        Assert.True(run.WaitForExit() == 0, run.Output);
        Assert.DoesNotContain("No audio device", run.Output);
        var (left, _) = sink.Stop();

        // Silence is far below the quietest stretch of the music itself, effects aside.
        var threshold = QuietestLoudness(GameSounds.Shared.Music) * CentrePanGain * 0.1f;
        var loudness = Loudness(left);
        var first = Array.FindIndex(loudness, l => l >= threshold);
        var last = Array.FindLastIndex(loudness, l => l >= threshold);
        Assert.True(first >= 0, $"no music was heard in {left.Length / (float)NullSink.SampleRate:0.0} s of recording. Game output:\n{run.Output}");
        var heardSeconds = (last - first) * LoudnessStep / (double)NullSink.SampleRate;
        // The boot, the menu, the level and the next one: no less than the script's own waits.
        Assert.True(heardSeconds > 8, $"the music was heard for only {heardSeconds:0.00} s. Game output:\n{run.Output}");

        var (gapStart, gapWindows) = LongestRunBelow(loudness, first, last, threshold);
        var gapMs = gapWindows == 0 ? 0 : ((gapWindows - 1) * LoudnessStep + LoudnessWindow) * 1000.0 / NullSink.SampleRate;
        var at = (gapStart - first) * LoudnessStep / (double)NullSink.SampleRate;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"music heard for {heardSeconds:0.00} s; longest silence {gapMs:0} ms, {at:0.000} s after the music began"));
        Assert.True(gapMs <= 20, string.Create(CultureInfo.InvariantCulture,
            $"the music fell silent for {gapMs:0} ms, {at:0.000} s after it began ({heardSeconds:0.00} s heard). Game output:\n{run.Output}"));
    }

    /// <summary>The root mean square of each 5 ms window, one window per millisecond.</summary>
    private static float[] Loudness(float[] samples)
    {
        var count = Math.Max(0, (samples.Length - LoudnessWindow) / LoudnessStep + 1);
        var loudness = new float[count];
        for (var w = 0; w < count; w++)
        {
            var sum = 0.0;
            for (var i = w * LoudnessStep; i < w * LoudnessStep + LoudnessWindow; i++) sum += samples[i] * (double)samples[i];
            loudness[w] = (float)Math.Sqrt(sum / LoudnessWindow);
        }
        return loudness;
    }

    /// <summary>The loudness of the clip's quietest 5 ms, the loop going round from its end to its start.</summary>
    private static float QuietestLoudness(TwinFrames.Engine.Audio.AudioClip clip)
    {
        var window = clip.SampleRate / 200;
        var samples = clip.Samples;
        var quietest = float.MaxValue;
        for (var start = 0; start < samples.Length; start += window / 5)
        {
            var sum = 0.0;
            for (var i = 0; i < window; i++)
            {
                var sample = samples[(start + i) % samples.Length];
                sum += sample * (double)sample;
            }
            quietest = MathF.Min(quietest, (float)Math.Sqrt(sum / window));
        }
        return quietest;
    }

    /// <summary>The longest run of windows quieter than <paramref name="threshold"/> between two windows: its first window and its length.</summary>
    private static (int Start, int Windows) LongestRunBelow(float[] loudness, int from, int to, float threshold)
    {
        var (bestStart, best, runStart) = (from, 0, -1);
        for (var w = from; w <= to; w++)
        {
            if (loudness[w] < threshold)
            {
                if (runStart < 0) runStart = w;
                if (w - runStart + 1 > best) (bestStart, best) = (runStart, w - runStart + 1);
            }
            else
            {
                runStart = -1;
            }
        }
        return (bestStart, best);
    }
}
