/*
 * Walks the chunks of a seekable WAV stream once and gathers the numbers needed to work out its
 * playing time. Read checks the 12-byte file header, visits chunks until the stream runs out, and
 * returns a value only when a format and a data chunk were found with usable numbers; otherwise it
 * throws InvalidDataException. Duration then works from the stored values alone, without the
 * stream.
 */
using System.Buffers.Binary;
using System.Text;

namespace TavrinDressUp.Engine.Audio;

/// <summary>
/// The facts of a RIFF WAVE file that a clip needs without decoding it: its format and how long it
/// plays. Chunks may come in any order and unknown ones (LIST, cue, ...) are skipped.
/// </summary>
internal readonly record struct WavHeader(int FormatTag, int Channels, int SampleRate, int BlockAlign, long DataLength, long? FactSampleCount)
{
    private const int FORMAT_PCM = 1;
    private const int FORMAT_IEEE_FLOAT = 3;
    private const int FORMAT_EXTENSIBLE = 0xFFFE;

    public TimeSpan Duration
    {
        get
        {
            long frames;
            // One block holds one frame here: 176,400 bytes in 4-byte blocks are 44,100 frames,
            // one second at 44,100 Hz. Other formats also take this branch when no fact count was
            // found.
            if (FormatTag is FORMAT_PCM or FORMAT_IEEE_FLOAT or FORMAT_EXTENSIBLE || FactSampleCount == null)
            {
                frames = DataLength / BlockAlign;
            }
            else
            {
                // Compressed formats (ADPCM) pack many frames per block; their "fact" chunk counts them.
                frames = FactSampleCount.Value;
            }
            return TimeSpan.FromSeconds((double)frames / SampleRate);
        }
    }

    /// <summary>
    /// The stream must stand at the start of the RIFF header and support Position and Length. It is
    /// left open, at no particular position.
    /// </summary>
    public static WavHeader Read(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12
            || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        }
        // Null means the chunk was never seen, which the checks after the loop tell apart from a
        // chunk that holds zero.
        int? formatTag = null;
        int channels = 0;
        int sampleRate = 0;
        int blockAlign = 0;
        long? dataLength = null;
        long? factSamples = null;
        Span<byte> chunkHead = stackalloc byte[8];
        Span<byte> chunkData = stackalloc byte[16];
        while (stream.ReadAtLeast(chunkHead, 8, throwOnEndOfStream: false) == 8)
        {
            string id = Encoding.ASCII.GetString(chunkHead[..4]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHead[4..]);
            // Chunks are padded to an even length, so a size of 5 moves on by 6. Taken before the
            // body is read, this target holds however many bytes a branch consumes.
            long next = stream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                if (size < 16 || stream.ReadAtLeast(chunkData, 16, throwOnEndOfStream: false) < 16)
                {
                    throw new InvalidDataException("the WAV format chunk is too short");
                }
                formatTag = BinaryPrimitives.ReadUInt16LittleEndian(chunkData);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunkData[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunkData[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunkData[12..]);
            }
            else if (id == "fact" && size >= 4)
            {
                if (stream.ReadAtLeast(chunkData[..4], 4, throwOnEndOfStream: false) == 4)
                {
                    factSamples = BinaryPrimitives.ReadUInt32LittleEndian(chunkData);
                }
            }
            else if (id == "data")
            {
                // Files written while still recording leave the size unset (0xFFFFFFFF): take the rest.
                dataLength = Math.Min(size, stream.Length - stream.Position);
            }
            // A last chunk that claims more than the stream holds ends the walk; its values have
            // been taken by now.
            if (next > stream.Length)
            {
                break;
            }
            stream.Position = next;
        }
        if (formatTag == null)
        {
            throw new InvalidDataException("the WAV file has no format chunk");
        }
        if (dataLength == null)
        {
            throw new InvalidDataException("the WAV file has no data chunk");
        }
        // Duration divides by the block size and the sample rate, so zero must not get past here.
        // The rate is read as signed and can also come out negative.
        if (channels <= 0 || sampleRate <= 0 || blockAlign <= 0)
        {
            throw new InvalidDataException($"the WAV format is impossible ({channels} channels, {sampleRate} Hz, {blockAlign}-byte blocks)");
        }
        return new WavHeader(formatTag.Value, channels, sampleRate, blockAlign, dataLength.Value, factSamples);
    }
}
