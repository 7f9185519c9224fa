using TwinFrames.Engine.Audio;

namespace TwinFrames.Game.Extras.Audio;

/// <summary>
/// The background music: eight bars of C, Am, F, G at 80 beats a minute (24 s), a soft pad with a plucked
/// bass under a light bell melody. Everything is rendered into circular buffers, so the tails of the last
/// bar ring on into the first and the loop has no seam.
/// </summary>
internal static class BackgroundMusic
{
    public const double Beat = 0.75;
    public const double Bar = 4 * Beat;
    public const int Bars = 8;
    public const double Length = Bars * Bar;

    private static readonly Partial[] Pad = [new(1, 1, 6), new(1.004, 0.5, 6), new(2, 0.22, 3), new(3, 0.07, 1.5)];
    private static readonly Partial[] Bass = [new(1, 1, 1.2), new(2, 0.35, 0.5), new(3, 0.1, 0.3)];
    private static readonly Partial[] Bell = [new(1, 1, 0.8), new(2, 0.25, 0.3), new(3, 0.12, 0.15), new(4, 0.05, 0.08)];

    // Chords as MIDI notes, voiced close together so the pad moves little from one bar to the next.
    private static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [57, 60, 65], [59, 62, 67]];
    private static readonly int[][] BassNotes = [[48, 43], [45, 52], [41, 48], [43, 50]];

    // (bar, beat within the bar, MIDI note, beats held)
    private static readonly (int Bar, double Beat, int Note, double Beats)[] Melody =
    [
        (0, 0, 76, 1.5), (0, 1.5, 74, 0.5), (0, 2, 72, 1), (0, 3, 67, 1),
        (1, 0, 69, 1), (1, 1, 72, 1), (1, 2, 76, 2),
        (2, 0, 77, 1.5), (2, 1.5, 76, 0.5), (2, 2, 72, 1), (2, 3, 69, 1),
        (3, 0, 71, 1), (3, 1, 74, 1), (3, 2, 79, 2),
        (4, 0, 79, 1.5), (4, 1.5, 76, 0.5), (4, 2, 79, 1), (4, 3, 84, 1),
        (5, 0, 81, 2), (5, 2, 79, 1), (5, 3, 76, 1),
        (6, 0, 77, 1), (6, 1, 81, 1), (6, 2, 79, 1), (6, 3, 77, 1),
        (7, 0, 74, 2), (7, 2, 71, 1), (7, 3, 74, 1),
    ];

    public static AudioClip Make()
    {
        // The accompaniment repeats every four bars: render it once and lay it down twice.
        var accompaniment = new SoundBuffer(Chords.Length * Bar, circular: true);
        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var at = bar * Bar;
            foreach (var note in Chords[bar])
            {
                accompaniment.AddNote(at, Bar + 1.2, SoundBuffer.MidiToHertz(note), Pad, attack: 0.8, release: 1.4, gain: 0.12);
            }
            for (var half = 0; half < 2; half++)
            {
                accompaniment.AddNote(at + (half * 2 * Beat), 2 * Beat, SoundBuffer.MidiToHertz(BassNotes[bar][half]), Bass, attack: 0.01, release: 0.4, gain: 0.22);
            }
        }

        var music = new SoundBuffer(Length, circular: true);
        music.Add(accompaniment, 0);
        music.Add(accompaniment, accompaniment.Samples.Length / (double)SoundBuffer.SampleRate);
        foreach (var (bar, beat, note, beats) in Melody)
        {
            music.AddNote((bar * Bar) + (beat * Beat), (beats * Beat) + 0.4, SoundBuffer.MidiToHertz(note), Bell, attack: 0.01, release: 0.3, gain: 0.16);
        }
        music.NormalizeTo(0.3);
        return music.ToClip("Music");
    }
}
