namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// The tune's music box: a struck tine that rings on after its note, with a faint bright overtone
/// that dies first, as a comb tooth does. Higher notes ring shorter.
/// </summary>
public sealed class BellVoice : IVoice
{
    private const double RING_SECONDS = 2.2;
    private const double ATTACK_SECONDS = 0.002;
    private const double FADE_SECONDS = 0.2;
    private const double REFERENCE_HZ = 523.25;

    // Partial frequency over the note's, its loudness, how many seconds it takes to fall by e at C5.
    private static readonly (double Ratio, double Amplitude, double Decay)[] partials =
    [
        (1.0, 1.0, 1.1),
        (2.0, 0.2, 0.45),
        (4.07, 0.07, 0.15),
        (6.27, 0.04, 0.06),
    ];

    public float[] Render(double frequency, double seconds, int sampleRate, int seed)
    {
        int length = (int)(Math.Max(seconds + 0.5, RING_SECONDS) * sampleRate);
        double pitchScale = Math.Pow(REFERENCE_HZ / frequency, 0.3);
        var samples = new float[length];
        foreach ((double ratio, double amplitude, double decay) in partials)
        {
            double partial = frequency * ratio;
            double gain = amplitude * Shape.BelowNyquist(partial, sampleRate);
            if (gain <= 0)
            {
                continue;
            }
            double step = 2 * Math.PI * partial / sampleRate;
            double fall = Math.Exp(-1.0 / (decay * pitchScale * sampleRate));
            double level = gain;
            var sine = new Phasor(step);
            for (int i = 0; i < length; i++)
            {
                samples[i] += (float)(level * sine.Next());
                level *= fall;
            }
        }
        double attack = ATTACK_SECONDS * sampleRate;
        double release = FADE_SECONDS * sampleRate;
        for (int i = 0; i < length; i++)
        {
            samples[i] *= (float)Shape.Edges(i, length, attack, release);
        }
        return samples;
    }
}
