namespace Korvella.Game.Content;

/// <summary>
/// One sine of a generated tone: its frequency as a multiple of the note's, its gain, and how fast it dies
/// relative to the envelope's decay (below 1 dies sooner, as high partials of struck things do).
/// </summary>
internal readonly record struct Partial(double Ratio, double Gain, double DecayScale = 1);
