namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// The cat's "mew": a kitten-high voice that rises and falls while its mouth opens from a closed
/// "m" through "ee" and "a" to a rounded "ow". Built from the voice's harmonics, each weighted by
/// how near it lies to the mouth's three resonances at that moment.
/// </summary>
public static class MeowSound
{
    public const double SECONDS = 0.62;
    private const double ONSET_SECONDS = 0.04;
    private const double FADE_SECONDS = 0.12;
    private const double VIBRATO_HZ = 6;
    private const double VIBRATO_DEPTH = 0.015;
    private const int JITTER_SEED = 7;

    private static readonly Contour pitch = new((0, 620), (0.25, 860), (0.55, 780), (1, 540));
    private static readonly Contour loudness = new((0, 0.45), (0.12, 0.9), (0.35, 1), (0.7, 0.8), (1, 0.35));

    // How fast the harmonics fall away: steep for the closed "m", open once the mouth is.
    private static readonly Contour tilt = new((0, 2.0), (0.15, 1.1), (0.8, 1.2), (1, 1.5));

    private static readonly Contour[] formants =
    [
        new((0, 400), (0.15, 550), (0.45, 950), (0.8, 650), (1, 500)),
        new((0, 1500), (0.15, 2200), (0.45, 1650), (0.8, 1100), (1, 900)),
        new((0, 2800), (0.15, 3200), (0.45, 3000), (0.8, 2700), (1, 2600)),
    ];

    private static readonly (double Bandwidth, double Gain)[] resonances = [(260, 1.0), (380, 0.6), (520, 0.25)];

    public static double[] Render(int sampleRate)
    {
        int length = (int)(SECONDS * sampleRate);
        var samples = new double[length];
        var jitter = new NoiseSource(JITTER_SEED);
        double wander = 0;
        double phase = 0;
        double[] centres = new double[formants.Length];
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            double u = (double)i / (length - 1);
            // A living voice never holds its pitch quite still: a slow wander and, once it has
            // opened, a gentle vibrato.
            wander += 0.002 * (jitter.Next() - wander);
            double vibrato = VIBRATO_DEPTH * Shape.Rise((u - 0.25) / 0.3) * Math.Sin(2 * Math.PI * VIBRATO_HZ * t);
            double f0 = pitch.At(u) * (1 + vibrato + 0.04 * wander);
            for (int f = 0; f < formants.Length; f++)
            {
                centres[f] = formants[f].At(u);
            }
            double slope = tilt.At(u);
            double voice = 0;
            for (int k = 1; k * f0 < 0.45 * sampleRate; k++)
            {
                double frequency = k * f0;
                double mouth = 0.02;
                for (int f = 0; f < formants.Length; f++)
                {
                    double off = (frequency - centres[f]) / (resonances[f].Bandwidth / 2);
                    mouth += resonances[f].Gain / (1 + off * off);
                }
                voice += Shape.BelowNyquist(frequency, sampleRate) * mouth * Math.Pow(k, -slope) * Math.Sin(k * phase);
            }
            double envelope = loudness.At(u) * Shape.Edges(i, length, ONSET_SECONDS * sampleRate, FADE_SECONDS * sampleRate);
            samples[i] = voice * envelope;
            phase += 2 * Math.PI * f0 / sampleRate;
        }
        return samples;
    }
}
