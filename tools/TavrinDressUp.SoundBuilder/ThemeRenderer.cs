namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// Plays a score into exactly one loop's worth of samples. Every note is added at its place
/// modulo the loop length, so what rings past the last bar lands on the first bars, just as it
/// would when the game plays the file again and again: the loop has no seam to hear.
/// </summary>
public static class ThemeRenderer
{
    private const double ROOM_LEVEL = 0.28;
    private const double SOFTEN_HZ = 6000;

    public static double[] Render(Score score, int sampleRate)
    {
        int length = checked((int)Math.Round(score.Seconds * sampleRate));
        var dry = new double[length];
        int seed = 1;
        foreach (ScoreTrack track in score.Tracks)
        {
            IVoice voice = Orchestra.Find(track.Instrument);
            foreach (ScoreNote note in track.Notes)
            {
                int start = (int)Math.Round(note.StartBeat * score.SecondsPerBeat * sampleRate);
                double seconds = note.Beats * score.SecondsPerBeat;
                double gain = track.Level * note.Velocity;
                IReadOnlyList<double> pitches = note.Frequencies.Count == 0 ? [0.0] : note.Frequencies;
                foreach (double frequency in pitches)
                {
                    float[] sound = voice.Render(frequency, seconds, sampleRate, seed++);
                    for (int i = 0; i < sound.Length; i++)
                    {
                        dry[(start + i) % length] += gain * sound[i];
                    }
                }
            }
        }
        double[] room = LoopReverb.Apply(dry, sampleRate);
        var mix = new double[length];
        for (int i = 0; i < length; i++)
        {
            mix[i] = dry[i] + ROOM_LEVEL * room[i];
        }
        return Soften(mix, sampleRate);
    }

    /// <summary>A gentle one-pole low-pass over the loop, also run twice round so its start continues its end.</summary>
    private static double[] Soften(double[] loop, int sampleRate)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * SOFTEN_HZ / sampleRate);
        var result = new double[loop.Length];
        double state = 0;
        for (int n = 0; n < 2 * loop.Length; n++)
        {
            state += a * (loop[n % loop.Length] - state);
            if (n >= loop.Length)
            {
                result[n - loop.Length] = state;
            }
        }
        return result;
    }
}
