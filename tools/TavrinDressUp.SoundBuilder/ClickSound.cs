namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// The ordinary button sound: a round little "pop", a pure tone that slides up a little, like a
/// drop, and dies within a tenth of a second. Nothing above a couple of kilohertz, so it never
/// stings however often it is pressed.
/// </summary>
public static class ClickSound
{
    public const double SECONDS = 0.085;
    private const double START_HZ = 480;
    private const double RISE_HZ = 420;
    private const double GLIDE_SECONDS = 0.012;
    private const double ATTACK_SECONDS = 0.002;
    private const double DECAY_SECONDS = 0.016;
    private const double FADE_SECONDS = 0.02;

    public static double[] Render(int sampleRate)
    {
        int length = (int)(SECONDS * sampleRate);
        var samples = new double[length];
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            double frequency = START_HZ + RISE_HZ * (1 - Math.Exp(-t / GLIDE_SECONDS));
            double tone = Math.Sin(phase) + 0.15 * Math.Sin(2 * phase) * Math.Exp(-t / 0.006);
            double envelope = Math.Exp(-t / DECAY_SECONDS) * Shape.Edges(i, length, ATTACK_SECONDS * sampleRate, FADE_SECONDS * sampleRate);
            samples[i] = tone * envelope;
            phase += 2 * Math.PI * frequency / sampleRate;
        }
        return samples;
    }
}
