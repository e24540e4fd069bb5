namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// One sounding event: where it starts and how long it is held, in beats from the tune's start,
/// the pitches struck together (none for an unpitched hit) and how hard (1 is the usual).
/// </summary>
public sealed record ScoreNote(double StartBeat, double Beats, IReadOnlyList<double> Frequencies, double Velocity);
