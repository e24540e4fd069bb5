namespace TavrinDressUp.SoundBuilder;

/// <summary>A very light shaker on the off-beats: a short breath of soft high noise.</summary>
public sealed class ShakerVoice : IVoice
{
    private const double LENGTH_SECONDS = 0.09;
    private const double ATTACK_SECONDS = 0.003;
    private const double DECAY_SECONDS = 0.022;

    public float[] Render(double frequency, double seconds, int sampleRate, int seed)
    {
        var noise = new NoiseSource(seed);
        int length = (int)(LENGTH_SECONDS * sampleRate);
        var samples = new float[length];
        double previous = 0;
        double smooth = 0;
        double attack = ATTACK_SECONDS * sampleRate;
        for (int i = 0; i < length; i++)
        {
            // A first difference keeps the hiss, the one-pole smoothing after it takes its edge off.
            double white = noise.Next();
            double high = (white - previous) * 0.5;
            previous = white;
            smooth += 0.55 * (high - smooth);
            double envelope = Math.Exp(-i / (DECAY_SECONDS * sampleRate)) * Shape.Edges(i, length, attack, 0.02 * sampleRate);
            samples[i] = (float)(smooth * envelope);
        }
        return samples;
    }
}
