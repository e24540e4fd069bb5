using TavrinDressUp.Engine.Audio;

namespace TavrinDressUp.Tests.Sounds;

/// <summary>The four sounds the build makes and puts beside the game, read as they ship.</summary>
public sealed class SoundFileTests
{
    // Samples looked at on each side of the tune's loop point.
    private const int SEAM_WINDOW = 256;

    private static readonly double minusOneDbfs = Math.Pow(10, -1 / 20.0);

    // File, sample rate, shortest and longest it may play (seconds).
    public static readonly TheoryData<string, int, double, double> sounds = new()
    {
        { "bgm.wav", 22050, 30, 60 },
        { "click.wav", 44100, 0.06, 0.12 },
        { "meow.wav", 44100, 0.4, 0.8 },
        { "trash.wav", 44100, 0.2, 0.5 },
    };

    public static readonly TheoryData<string> names = new() { "bgm.wav", "click.wav", "meow.wav", "trash.wav" };

    public static readonly TheoryData<string> oneShots = new() { "click.wav", "meow.wav", "trash.wav" };

    [Theory]
    [MemberData(nameof(sounds))]
    public void EachIsMono16BitPcmOfItsRateAndLength(string name, int sampleRate, double shortest, double longest)
    {
        ShippedWave wave = ShippedWave.Read(name);

        Assert.Equal((1, 1, sampleRate, 16), (wave.FormatTag, wave.Channels, wave.SampleRate, wave.BitsPerSample));
        Assert.InRange(wave.Seconds, shortest, longest);
        AudioClip? clip = AudioClip.Load(AudioDevice.Silent, ShippedWave.PathOf(name));
        Assert.NotNull(clip);
        Assert.Equal(wave.Seconds, clip.Duration.TotalSeconds, 3);
    }

    [Theory]
    [MemberData(nameof(names))]
    public void EachPeaksBelowMinusOneDbfsButIsNotFaint(string name)
    {
        ShippedWave wave = ShippedWave.Read(name);
        double peak = wave.Samples.Max(s => Math.Abs((int)s)) / (double)short.MaxValue;

        Assert.InRange(peak, minusOneDbfs / 4, minusOneDbfs);
    }

    [Fact]
    public void TheTuneSoundsInEverySecondAndDoesNotFadeAtTheLoopPoint()
    {
        ShippedWave wave = ShippedWave.Read("bgm.wav");
        int second = wave.SampleRate;
        int quarter = second / 4;
        double whole = wave.Rms(0, wave.Samples.Length);

        for (int from = 0; from + second <= wave.Samples.Length; from += second)
        {
            Assert.True(wave.Rms(from, second) > whole / 4, $"the tune drops out at {from / second} s");
        }
        // A tune that fades out and back in at its ends would be heard dipping on every repeat.
        Assert.InRange(wave.Rms(0, quarter), whole / 2, whole * 2);
        Assert.InRange(wave.Rms(wave.Samples.Length - quarter, quarter), whole / 2, whole * 2);
    }

    [Fact]
    public void TheTunesLastSampleRunsOnIntoItsFirst()
    {
        short[] s = ShippedWave.Read("bgm.wav").Samples;
        int n = s.Length;
        int[] steps = new int[n - 1];
        for (int i = 0; i + 1 < n; i++)
        {
            steps[i] = Math.Abs(s[i + 1] - s[i]);
        }
        Array.Sort(steps);

        Assert.InRange(Math.Abs(s[0] - s[n - 1]), 0, steps[steps.Length * 99 / 100]);

        // A click is a sudden bend: the second difference across the seam stands out from those
        // around it. Inside the tune this ratio stays under about 2.5; a tune cut off at its end
        // and started from silence gives 3 or more.
        short[] seam = [.. s[^SEAM_WINDOW..], .. s[..SEAM_WINDOW]];
        double[] bends = Enumerable.Range(0, seam.Length - 2).Select(i => (double)(seam[i + 2] - 2 * seam[i + 1] + seam[i])).ToArray();
        double atSeam = Math.Max(Math.Abs(bends[SEAM_WINDOW - 2]), Math.Abs(bends[SEAM_WINDOW - 1]));
        double[] others = bends.Where((_, i) => i != SEAM_WINDOW - 2 && i != SEAM_WINDOW - 1).ToArray();
        double typical = Math.Sqrt(others.Average(b => b * b));
        Assert.InRange(atSeam / typical, 0, 2.5);
    }

    [Theory]
    [MemberData(nameof(oneShots))]
    public void EachEffectRisesFromSilenceSoundsInItsMiddleAndEndsInSilence(string name)
    {
        ShippedWave wave = ShippedWave.Read(name);
        int n = wave.Samples.Length;
        double nearZero = 0.01 * short.MaxValue;

        Assert.All(wave.Samples[..4], s => Assert.InRange(Math.Abs((int)s), 0, nearZero));
        Assert.All(wave.Samples[^4..], s => Assert.InRange(Math.Abs((int)s), 0, nearZero));
        Assert.True(wave.Rms(n / 4, n / 2) > 0.03, $"{name} is nearly silent in its middle");
    }
}
