/*
 * Builds the note from sine partials that each die away at their own rate, then damps the sum from
 * the moment the note is let go. The buffer extends past the held time to leave room for that
 * damping.
 */
namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// A soft plucked string for the arpeggios: mellow overtones that fade faster than the note, and
/// a quick damp when the note is let go.
/// </summary>
public sealed class PluckVoice : IVoice
{
    private const int HARMONICS = 8;
    private const double ATTACK_SECONDS = 0.003;
    private const double RING_SECONDS = 0.35;
    private const double DAMP_SECONDS = 0.09;
    private const double REFERENCE_HZ = 261.63;

    public float[] Render(double frequency, double seconds, int sampleRate, int seed)
    {
        int held = (int)(seconds * sampleRate);
        int length = (int)((seconds + RING_SECONDS) * sampleRate);
        // Higher notes die sooner: an octave above the reference scales the decay times by about
        // 0.78.
        double pitchScale = Math.Pow(REFERENCE_HZ / frequency, 0.35);
        var samples = new float[length];
        for (int k = 1; k <= HARMONICS; k++)
        {
            double partial = frequency * k;
            double gain = Shape.BelowNyquist(partial, sampleRate) / (k * k);
            if (gain <= 0)
            {
                continue;
            }
            double step = 2 * Math.PI * partial / sampleRate;
            // The factor per sample that brings a partial to 1/e in 0.9 / k^0.9 seconds times the
            // pitch scale: at the reference pitch 0.9 s for the first, about 0.14 s for the
            // eighth.
            double fall = Math.Exp(-1.0 / (0.9 / Math.Pow(k, 0.9) * pitchScale * sampleRate));
            double level = gain;
            var sine = new Phasor(step);
            for (int i = 0; i < length; i++)
            {
                samples[i] += (float)(level * sine.Next());
                level *= fall;
            }
        }
        double attack = ATTACK_SECONDS * sampleRate;
        double damp = 1.0 / (DAMP_SECONDS * sampleRate);
        for (int i = 0; i < length; i++)
        {
            // The damping alone leaves about 2% at the buffer's end; the closing edge takes that
            // to zero.
            double letGo = i < held ? 1 : Math.Exp(-(i - held) * damp);
            samples[i] *= (float)(letGo * Shape.Edges(i, length, attack, 0.05 * sampleRate));
        }
        return samples;
    }
}
