/*
 * Adds up sine partials for each detuned copy in one buffer, then shapes the whole buffer with a
 * swell and a fade. The buffer runs past the held time by the release, so the caller gets more
 * samples than the note's own length.
 */
namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// The warm bed under the tune: three slightly detuned copies of a mellow tone that swell in
/// slowly and fade out slowly, so chords melt into each other.
/// </summary>
public sealed class PadVoice : IVoice
{
    private const int HARMONICS = 5;
    private const double ATTACK_SECONDS = 0.45;
    private const double RELEASE_SECONDS = 0.9;
    /// <summary>
    /// Six cents either way turns 440 Hz into about 438.5 and 441.5 Hz, a slow beating against the
    /// middle copy.
    /// </summary>
    private static readonly (double Cents, double Phase)[] copies = [(-6, 0.0), (0, 2.1), (6, 4.2)];

    public float[] Render(double frequency, double seconds, int sampleRate, int seed)
    {
        int held = (int)(seconds * sampleRate);
        int length = held + (int)(RELEASE_SECONDS * sampleRate);
        var samples = new float[length];
        foreach ((double cents, double phase) in copies)
        {
            double copy = frequency * Math.Pow(2, cents / 1200);
            for (int k = 1; k <= HARMONICS; k++)
            {
                // Reaches zero once a partial is at 0.44 of the sample rate, and such partials are
                // skipped.
                double gain = Shape.BelowNyquist(copy * k, sampleRate) / Math.Pow(k, 1.7) / copies.Length;
                if (gain <= 0)
                {
                    continue;
                }
                double step = 2 * Math.PI * copy * k / sampleRate;
                var sine = new Phasor(step, phase * k);
                for (int i = 0; i < length; i++)
                {
                    samples[i] += (float)(gain * sine.Next());
                }
            }
        }
        double attack = ATTACK_SECONDS * sampleRate;
        double release = RELEASE_SECONDS * sampleRate;
        for (int i = 0; i < length; i++)
        {
            double swell = Shape.Rise(i / attack);
            // The swell keeps rising during the fade: a note held for 0.2 s is only at about 0.41
            // when its release begins.
            double fade = i < held ? 1 : Shape.Rise(1 - (i - held) / release);
            samples[i] *= (float)(swell * fade);
        }
        return samples;
    }
}
