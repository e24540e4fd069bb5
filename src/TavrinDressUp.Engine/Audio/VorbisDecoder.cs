using System.Buffers.Binary;
using NVorbis;

namespace TavrinDressUp.Engine.Audio;

/// <summary>
/// Turns an Ogg Vorbis file into the 16-bit PCM that MonoGame plays. The whole sound is decoded
/// when it is loaded: the game's sounds are short effects and one music loop, and decoding once
/// keeps the frame loop free of decoding work.
/// </summary>
internal static class VorbisDecoder
{
    internal readonly record struct Pcm(byte[] Samples, int SampleRate, int Channels)
    {
        public TimeSpan Duration => TimeSpan.FromSeconds((double)Samples.Length / (2 * Channels) / SampleRate);
    }

    public static Pcm Decode(string path)
    {
        using VorbisReader reader = Open(path);
        int channels = reader.Channels;
        int sampleRate = reader.SampleRate;
        CheckFormat(channels, sampleRate);
        long expectedBytes = Math.Max(0, reader.TotalSamples) * channels * 2;
        using var output = new MemoryStream((int)Math.Min(expectedBytes, int.MaxValue / 2));
        // About a second of sound per read, a whole number of frames.
        float[] block = new float[sampleRate * channels];
        byte[] bytes = new byte[block.Length * 2];
        int read;
        while ((read = reader.ReadSamples(block, 0, block.Length)) > 0)
        {
            ToPcm16(block.AsSpan(0, read), bytes);
            output.Write(bytes, 0, read * 2);
        }
        return new Pcm(output.ToArray(), sampleRate, channels);
    }

    /// <summary>The playing time from the stream's headers, without decoding (for a silent device).</summary>
    public static TimeSpan ReadDuration(string path)
    {
        using VorbisReader reader = Open(path);
        CheckFormat(reader.Channels, reader.SampleRate);
        return reader.TotalTime;
    }

    /// <summary>
    /// Floats in [-1, 1] to little-endian 16-bit samples. Values beyond full scale are clipped
    /// rather than wrapped, which would turn a loud peak into a crack.
    /// </summary>
    internal static void ToPcm16(ReadOnlySpan<float> samples, Span<byte> target)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s))
            {
                s = 0;
            }
            s = Math.Clamp(s, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(target[(i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
    }

    private static VorbisReader Open(string path)
    {
        try
        {
            return new VorbisReader(path);
        }
        catch (ArgumentException e)
        {
            // NVorbis reports a stream it cannot make sense of as a bad argument.
            throw new InvalidDataException($"not a readable Ogg Vorbis stream: {e.Message}", e);
        }
    }

    private static void CheckFormat(int channels, int sampleRate)
    {
        if (channels is not (1 or 2))
        {
            throw new InvalidDataException($"the sound has {channels} channels; only mono and stereo sounds can be played");
        }
        if (sampleRate <= 0)
        {
            throw new InvalidDataException($"the sample rate {sampleRate} Hz is impossible");
        }
    }
}
