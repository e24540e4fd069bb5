namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// A part dropped into the bin: a soft swish as it falls, then a round "plop" as it lands, a
/// low tone that sinks like a drop into water, and the lid's small bump after it. Soft noise,
/// nothing bright, so throwing many things away in a row never grates.
/// </summary>
public static class TrashSound
{
    public const double SECONDS = 0.34;

    // The fall: noise through a gentle low-pass, swelling and fading before the landing.
    private const double SWISH_SECONDS = 0.11;
    private const double SWISH_SMOOTHING = 0.09;
    private const double SWISH_LEVEL = 0.35;

    // The landing: a tone gliding down, dying within a tenth of a second.
    private const double PLOP_AT = 0.085;
    private const double PLOP_FROM_HZ = 330;
    private const double PLOP_TO_HZ = 140;
    private const double PLOP_GLIDE_SECONDS = 0.03;
    private const double PLOP_DECAY_SECONDS = 0.045;

    // The lid settling: the same drop, higher, smaller and shorter.
    private const double BUMP_AT = 0.19;
    private const double BUMP_FROM_HZ = 420;
    private const double BUMP_TO_HZ = 260;
    private const double BUMP_LEVEL = 0.3;
    private const double BUMP_DECAY_SECONDS = 0.025;

    private const double ATTACK_SECONDS = 0.004;
    private const double FADE_SECONDS = 0.04;
    private const int NOISE_SEED = 11;

    public static double[] Render(int sampleRate)
    {
        int length = (int)(SECONDS * sampleRate);
        var samples = new double[length];
        var noise = new NoiseSource(NOISE_SEED);
        double smoothed = 0;
        double plopPhase = 0;
        double bumpPhase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            smoothed += SWISH_SMOOTHING * (noise.Next() - smoothed);
            double swish = SWISH_LEVEL * Math.Sin(Math.PI * Math.Clamp(t / SWISH_SECONDS, 0, 1)) * smoothed * 6;
            samples[i] = swish
                + Drop(t - PLOP_AT, PLOP_FROM_HZ, PLOP_TO_HZ, PLOP_DECAY_SECONDS, sampleRate, ref plopPhase)
                + BUMP_LEVEL * Drop(t - BUMP_AT, BUMP_FROM_HZ, BUMP_TO_HZ, BUMP_DECAY_SECONDS, sampleRate, ref bumpPhase);
            samples[i] *= Shape.Edges(i, length, ATTACK_SECONDS * sampleRate, FADE_SECONDS * sampleRate);
        }
        return samples;
    }

    // A tone from its start on: it glides from one pitch down to the other and dies away; silent before it starts.
    private static double Drop(double since, double fromHz, double toHz, double decaySeconds, int sampleRate, ref double phase)
    {
        if (since < 0)
        {
            return 0;
        }
        double frequency = toHz + (fromHz - toHz) * Math.Exp(-since / PLOP_GLIDE_SECONDS);
        // A couple of milliseconds of rise, so the tone starts without a click.
        double envelope = Shape.Rise(since / 0.002) * Math.Exp(-since / decaySeconds);
        double value = envelope * (Math.Sin(phase) + 0.2 * Math.Sin(2 * phase));
        phase += 2 * Math.PI * frequency / sampleRate;
        return value;
    }
}
