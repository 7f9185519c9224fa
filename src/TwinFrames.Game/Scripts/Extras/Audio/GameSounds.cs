using TwinFrames.Engine.Audio;

namespace TwinFrames.Game.Extras.Audio;

/// <summary>
/// The game's sounds, synthesized in code: the button click, the found chime, the error buzz, the win
/// fanfare, the hint sound and the background music loop. All are 44.1 kHz mono and peak below -1 dBFS;
/// the music is mixed quietly so that the effects stand out over it. The same code always yields the same
/// samples, so <see cref="Shared"/> makes them once per process and every world plays the same clips.
/// </summary>
public sealed class GameSounds
{
    private static readonly Lazy<GameSounds> Cache = new(Generate, LazyThreadSafetyMode.ExecutionAndPublication);

    // Bell: the upper partials die away first, which is what makes a struck sound bright but short.
    private static readonly Partial[] Bell = [new(1, 1, 0.35), new(2, 0.3, 0.15), new(3, 0.1, 0.08), new(4.2, 0.04, 0.05)];
    private static readonly Partial[] Glass = [new(1, 1, 0.3), new(2, 0.2, 0.12), new(3, 0.06, 0.06)];
    private static readonly Partial[] Horn = [new(1, 1, 0.9), new(2, 0.5, 0.5), new(3, 0.28, 0.3), new(4, 0.12, 0.2)];
    private static readonly Partial[] Knock = [new(1, 1, 0.012), new(2.4, 0.2, 0.006)];
    private static readonly Partial[] Hum = [new(1, 1, 0.25), new(2, 0.4, 0.18), new(3, 0.2, 0.12), new(4, 0.08, 0.08)];

    private GameSounds(AudioClip click, AudioClip found, AudioClip error, AudioClip win, AudioClip hint, AudioClip music)
    {
        Click = click;
        Found = found;
        Error = error;
        Win = win;
        Hint = hint;
        Music = music;
    }

    /// <summary>The sounds of this process, made on first use.</summary>
    public static GameSounds Shared => Cache.Value;

    /// <summary>A short, soft wooden tick for every button.</summary>
    public AudioClip Click { get; }

    /// <summary>Two bell notes a fifth apart, for a difference found.</summary>
    public AudioClip Found { get; }

    /// <summary>A low, falling two-step hum for a tap that found nothing.</summary>
    public AudioClip Error { get; }

    /// <summary>A rising major arpeggio that rings out, for a level won.</summary>
    public AudioClip Win { get; }

    /// <summary>A quick glassy arpeggio, for a hint.</summary>
    public AudioClip Hint { get; }

    /// <summary>A gentle chord loop with a light melody, joined end to start.</summary>
    public AudioClip Music { get; }

    /// <summary>Makes every sound anew (the cache aside): what the benchmark times.</summary>
    public static GameSounds Generate() =>
        new(MakeClick(), MakeFound(), MakeError(), MakeWin(), MakeHint(), BackgroundMusic.Make());

    internal static AudioClip MakeClick()
    {
        var buffer = new SoundBuffer(0.06);
        buffer.AddGlide(0, 0.05, 1400, 900, Knock, attack: 0.0015, release: 0.01, gain: 1);
        buffer.NormalizeTo(0.4);
        return buffer.ToClip("Click");
    }

    internal static AudioClip MakeFound()
    {
        var buffer = new SoundBuffer(0.75);
        buffer.AddNote(0, 0.5, SoundBuffer.MidiToHertz(81), Bell, attack: 0.004, release: 0.1, gain: 0.8);
        buffer.AddNote(0.09, 0.65, SoundBuffer.MidiToHertz(88), Bell, attack: 0.004, release: 0.12, gain: 0.9);
        buffer.NormalizeTo(0.7);
        return buffer.ToClip("Found");
    }

    internal static AudioClip MakeError()
    {
        var buffer = new SoundBuffer(0.38);
        buffer.AddGlide(0, 0.14, 200, 185, Hum, attack: 0.006, release: 0.03, gain: 1);
        buffer.AddGlide(0.15, 0.22, 150, 135, Hum, attack: 0.006, release: 0.06, gain: 1);
        buffer.NormalizeTo(0.5);
        return buffer.ToClip("Error");
    }

    internal static AudioClip MakeWin()
    {
        const double end = 1.55;
        var buffer = new SoundBuffer(end);
        int[] arpeggio = [72, 76, 79, 84];
        for (var i = 0; i < arpeggio.Length; i++)
        {
            var at = i * 0.11;
            buffer.AddNote(at, end - at, SoundBuffer.MidiToHertz(arpeggio[i]), Horn, attack: 0.01, release: 0.35, gain: 0.3);
        }
        buffer.AddNote(0.45, end - 0.45, SoundBuffer.MidiToHertz(88), Bell, attack: 0.004, release: 0.3, gain: 0.15);
        buffer.AddNote(0.45, end - 0.45, SoundBuffer.MidiToHertz(91), Bell, attack: 0.004, release: 0.3, gain: 0.12);
        buffer.NormalizeTo(0.7);
        return buffer.ToClip("Win");
    }

    internal static AudioClip MakeHint()
    {
        var buffer = new SoundBuffer(0.8);
        int[] notes = [76, 81, 85, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            buffer.AddNote(i * 0.06, 0.6, SoundBuffer.MidiToHertz(notes[i]), Glass, attack: 0.005, release: 0.15, gain: 0.3);
        }
        buffer.NormalizeTo(0.55);
        return buffer.ToClip("Hint");
    }
}
