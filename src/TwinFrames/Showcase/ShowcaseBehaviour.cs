using System.Collections;
using TwinFrames.Engine.Audio;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Routines;
using TwinFrames.Engine.UI;

namespace TwinFrames.Showcase;

/// <summary>The showcase's moving parts: the click counter, the sounds, and the log lines the window tests wait for.</summary>
internal sealed class ShowcaseBehaviour : TwinFrames.Engine.Objects.Component
{
    public const string ReadyLine = "Showcase ready";
    public const string ClickLine = "Showcase: button clicked";
    public const string ToneLine = "Showcase: tone started";

    /// <summary>The test tone: 440 Hz at half of full scale for 1.5 s.</summary>
    public const float ToneAmplitude = 0.5f;
    public const float ToneFrequency = 440f;
    public const float ToneSeconds = 1.5f;

    public Image? Swatch { get; set; }

    public UILabel? Counter { get; set; }

    public AudioSource? Sound { get; set; }

    public bool PlayTone { get; set; }

    public int Clicks { get; private set; }

    private int _frames;
    private AudioClip? _click;

    public void Clicked()
    {
        Clicks++;
        if (Swatch is not null) Swatch.Color = ShowcaseLayout.SwatchClicked;
        if (Counter is not null) Counter.Text = $"Clicks: {Clicks}";
        Sound?.PlayOneShot(_click ??= Tone("click", 880f, 0.12f, 0.3f));
        Log.Info($"{ClickLine} ({Clicks})");
    }

    protected override void Start()
    {
        if (PlayTone) StartRoutine(ToneLater());
    }

    protected override void Update()
    {
        // A few frames in, the window has drawn the whole scene at least once.
        if (++_frames == 5) Log.Info(ReadyLine);
    }

    private IEnumerator ToneLater()
    {
        yield return Wait.RealSeconds(1f);
        Sound?.PlayOneShot(Tone("tone", ToneFrequency, ToneSeconds, ToneAmplitude));
        Log.Info(ToneLine);
    }

    /// <summary>A sine with 10 ms fades at both ends, so that it starts and stops without a click.</summary>
    internal static AudioClip Tone(string name, float frequency, float seconds, float amplitude, int sampleRate = 48000)
    {
        var samples = new float[(int)(seconds * sampleRate)];
        var fade = sampleRate / 100;
        for (var i = 0; i < samples.Length; i++)
        {
            var envelope = Math.Min(1f, Math.Min(i, samples.Length - 1 - i) / (float)fade);
            samples[i] = amplitude * envelope * MathF.Sin(MathF.Tau * frequency * i / sampleRate);
        }
        return new AudioClip(name, samples, sampleRate);
    }
}
