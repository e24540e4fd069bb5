using System.Buffers.Binary;

namespace TavrinDressUp.SoundBuilder;

/// <summary>Writes 16-bit PCM mono WAV files, scaled so their loudest sample sits at a chosen peak.</summary>
public static class WaveFile
{
    /// <summary>
    /// Scales <paramref name="samples"/> so the loudest is <paramref name="peakDbfs"/> below full
    /// scale, rounds them to 16 bits and writes the file; a half-written file is never left behind.
    /// Returns the scale applied.
    /// </summary>
    public static double Write(string path, IReadOnlyList<double> samples, int sampleRate, double peakDbfs)
    {
        double peak = samples.Max(Math.Abs);
        if (peak <= 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(path)} came out silent");
        }
        double scale = Math.Pow(10, peakDbfs / 20) * short.MaxValue / peak;
        int dataBytes = samples.Count * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> span = bytes;
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Count; i++)
        {
            short value = (short)Math.Clamp(Math.Round(samples[i] * scale), -short.MaxValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], value);
        }
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }
        string temporary = path + ".part";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        return scale;
    }
}
