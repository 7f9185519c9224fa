namespace TwinFrames.Game.Extras.Audio;

/// <summary>
/// One sine of a synthesized note: its frequency as a multiple of the note's, its amplitude, and the time
/// in seconds in which it fades to about a third (1/e); infinite for a partial that holds.
/// </summary>
internal readonly record struct Partial(double Ratio, double Amplitude, double Decay = double.PositiveInfinity);
