namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// A small room around the tune (four damped combs into two all-passes), run on the tune as a
/// loop: the room is filled by one pass and the second pass is kept, so the echoes of the last
/// bar are already sounding at the first one and the end of the file flows into its start.
/// </summary>
public static class LoopReverb
{
    private static readonly double[] combMilliseconds = [31.1, 35.3, 39.7, 43.9];
    private static readonly double[] allPassMilliseconds = [5.0, 1.7];
    private const double COMB_FEEDBACK = 0.8;
    private const double COMB_DAMP = 0.3;
    private const double ALL_PASS_GAIN = 0.5;
    private const double PRE_DELAY_MILLISECONDS = 15;

    public static double[] Apply(double[] loop, int sampleRate)
    {
        int length = loop.Length;
        int preDelay = Samples(PRE_DELAY_MILLISECONDS, sampleRate);
        double[][] combs = combMilliseconds.Select(ms => new double[Samples(ms, sampleRate)]).ToArray();
        int[] combAt = new int[combs.Length];
        double[] combLow = new double[combs.Length];
        double[][] allPasses = allPassMilliseconds.Select(ms => new double[Samples(ms, sampleRate)]).ToArray();
        int[] allPassAt = new int[allPasses.Length];
        var wet = new double[length];
        for (int n = 0; n < 2 * length; n++)
        {
            double input = loop[((n - preDelay) % length + length) % length] / combs.Length;
            double sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                double[] line = combs[c];
                double output = line[combAt[c]];
                combLow[c] = output * (1 - COMB_DAMP) + combLow[c] * COMB_DAMP;
                line[combAt[c]] = input + combLow[c] * COMB_FEEDBACK;
                combAt[c] = (combAt[c] + 1) % line.Length;
                sum += output;
            }
            for (int a = 0; a < allPasses.Length; a++)
            {
                double[] line = allPasses[a];
                double delayed = line[allPassAt[a]];
                double output = delayed - ALL_PASS_GAIN * sum;
                line[allPassAt[a]] = sum + ALL_PASS_GAIN * output;
                allPassAt[a] = (allPassAt[a] + 1) % line.Length;
                sum = output;
            }
            if (n >= length)
            {
                wet[n - length] = sum;
            }
        }
        return wet;
    }

    private static int Samples(double milliseconds, int sampleRate) => (int)Math.Round(milliseconds * sampleRate / 1000);
}
