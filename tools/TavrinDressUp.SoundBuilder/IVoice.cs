namespace TavrinDressUp.SoundBuilder;

/// <summary>An instrument of the tune: how one of its notes sounds.</summary>
public interface IVoice
{
    /// <summary>
    /// One note struck at sample 0 and held for <paramref name="seconds"/>, with the ring it keeps
    /// after it is let go. It starts and ends at silence. Unpitched voices ignore the frequency;
    /// the seed makes noisy voices differ from hit to hit and still sound the same on every build.
    /// </summary>
    float[] Render(double frequency, double seconds, int sampleRate, int seed);
}
