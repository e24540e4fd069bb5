namespace TavrinDressUp.SoundBuilder;

/// <summary>The smooth ramps that every sound fades in and out with, so none of them clicks.</summary>
public static class Shape
{
    /// <summary>0 at or before 0, 1 at or after 1, a half cosine between.</summary>
    public static double Rise(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>The gain of sample <paramref name="index"/> of <paramref name="length"/> when it fades
    /// in over <paramref name="attack"/> samples and out over the last <paramref name="release"/>.</summary>
    public static double Edges(int index, int length, double attack, double release)
        => Rise(index / attack) * Rise((length - 1 - index) / release);

    /// <summary>Frequencies near the top of what the file can hold fade away instead of folding back as noise.</summary>
    public static double BelowNyquist(double frequency, int sampleRate)
        => 1 - Rise((frequency - 0.36 * sampleRate) / (0.08 * sampleRate));
}
