namespace TavrinDressUp.SoundBuilder;

/// <summary>One part of the tune: the instrument that plays it, its level in the mix, its notes.</summary>
public sealed record ScoreTrack(string Instrument, double Level, IReadOnlyList<ScoreNote> Notes);
