/*
 * Sums three sine harmonics over the whole note, then shapes the sum with one envelope of attack,
 * settling body and release. The seed goes unused.
 */
namespace TavrinDressUp.SoundBuilder;

/// <summary>A light, round bass: a soft thump at the start that settles into a held tone.</summary>
public sealed class BassVoice : IVoice
{
    private const double ATTACK_SECONDS = 0.008;
    private const double SETTLE_SECONDS = 0.3;
    private const double RELEASE_SECONDS = 0.12;
    private static readonly (int Harmonic, double Amplitude)[] harmonics = [(1, 1.0), (2, 0.35), (3, 0.12)];

    public float[] Render(double frequency, double seconds, int sampleRate, int seed)
    {
        // Let go a little before the next note so repeated notes stay distinct.
        int held = (int)(Math.Max(seconds - 0.06, seconds * 0.8) * sampleRate);
        // The release comes on top of the held part: a 0.5 s note is held for 0.44 s and lasts
        // 0.56 s. Below 0.3 s the 80% rule wins, so a 0.2 s note is held for 0.16 s.
        int length = held + (int)(RELEASE_SECONDS * sampleRate);
        var samples = new float[length];
        foreach ((int harmonic, double amplitude) in harmonics)
        {
            double step = 2 * Math.PI * frequency * harmonic / sampleRate;
            double gain = amplitude * Shape.BelowNyquist(frequency * harmonic, sampleRate);
            var sine = new Phasor(step);
            for (int i = 0; i < length; i++)
            {
                samples[i] += (float)(gain * sine.Next());
            }
        }
        double attack = ATTACK_SECONDS * sampleRate;
        double settle = SETTLE_SECONDS * sampleRate;
        double release = RELEASE_SECONDS * sampleRate;
        for (int i = 0; i < length; i++)
        {
            // Falls from 1 at the strike towards 0.55, and is at about 0.72 after 0.3 s.
            double body = 0.55 + 0.45 * Math.Exp(-i / settle);
            // From held on, the argument of Rise runs from 1 down towards 0 at the last sample.
            double fade = i < held ? 1 : Shape.Rise(1 - (i - held) / release);
            samples[i] *= (float)(Shape.Rise(i / attack) * body * fade);
        }
        return samples;
    }
}
