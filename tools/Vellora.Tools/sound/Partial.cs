namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// One sine of a tone: its frequency as a multiple of the note's, its amplitude and, for struck sounds, how long it
/// rings as a share of the instrument's ring time (0: it lasts as long as the envelope).
/// </summary>
internal readonly record struct Partial(double Ratio, double Amplitude, double RingShare);
