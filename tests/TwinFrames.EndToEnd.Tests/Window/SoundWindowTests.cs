using TwinFrames.Showcase;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>Sound from the real window reaching an audio device: a PulseAudio null sink, recorded.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundWindowTests
{
    // miniaudio spreads a mono sound over both channels at the centre pan, 3.26 dB down on each.
    private static readonly float CentrePanGain = MathF.Pow(10, -3.26f / 20);

    [SkippableFact]
    public void A_played_clip_reaches_the_audio_device_whole_and_at_its_level()
    {
        WindowRun.RequireTools("pulseaudio", "parec");
        using var sink = new NullSink();
        using var run = WindowRun.Showcase("wait 4\nquit\n", ["--tone"], new Dictionary<string, string?>
        {
            ["PULSE_SERVER"] = sink.ServerAddress,
            ["XDG_RUNTIME_DIR"] = sink.Folder,
        });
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
}
