namespace TavrinDressUp.SoundBuilder;

/// <summary>A tune as its score file writes it: a tempo, a bar length and the parts that play.</summary>
public sealed record Score(double Tempo, int BeatsPerBar, int Bars, IReadOnlyList<ScoreTrack> Tracks)
{
    public double SecondsPerBeat => 60.0 / Tempo;

    /// <summary>How long one pass of the tune lasts; the tune loops after exactly this long.</summary>
    public double Seconds => Bars * BeatsPerBar * SecondsPerBeat;
}
