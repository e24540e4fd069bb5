using System.Buffers.Binary;

namespace TavrinDressUp.Tests.Sounds;

/// <summary>
/// A WAV file beside the tests read as plainly as possible: the header fields of a canonical
/// 44-byte PCM file and its samples, so a file the game's loader would read kindly but that is
/// not what the sound builder means to write still fails here.
/// </summary>
internal sealed record ShippedWave(int FormatTag, int Channels, int SampleRate, int BitsPerSample, short[] Samples)
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "sounds", name);

    public double Seconds => (double)Samples.Length / SampleRate;

    public static ShippedWave Read(string name)
    {
        byte[] bytes = File.ReadAllBytes(PathOf(name));
        ReadOnlySpan<byte> span = bytes;
        Assert.True(span[..4].SequenceEqual("RIFF"u8) && span[8..12].SequenceEqual("WAVE"u8) && span[12..16].SequenceEqual("fmt "u8)
            && span[36..40].SequenceEqual("data"u8), $"{name} is not a plain RIFF WAVE file");
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
        Assert.Equal(bytes.Length - 44, dataBytes);
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(44 + 2 * i)..]);
        }
        return new ShippedWave(
            BinaryPrimitives.ReadInt16LittleEndian(span[20..]),
            BinaryPrimitives.ReadInt16LittleEndian(span[22..]),
            BinaryPrimitives.ReadInt32LittleEndian(span[24..]),
            BinaryPrimitives.ReadInt16LittleEndian(span[34..]),
            samples);
    }

    /// <summary>Root mean square of samples [from, from + count), as a fraction of full scale.</summary>
    public double Rms(int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++)
        {
            sum += (double)Samples[i] * Samples[i];
        }
        return Math.Sqrt(sum / count) / short.MaxValue;
    }
}
