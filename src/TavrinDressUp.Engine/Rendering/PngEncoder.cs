using System.Buffers.Binary;
using System.IO.Compression;
using TavrinDressUp.Engine.Storage;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// Writes captured pictures as PNG files: 8 bits per channel, RGB or RGBA, rows top to bottom,
/// no interlacing. Each row is filtered with whichever of the five PNG filters leaves the
/// smallest bytes (the usual "minimum sum of absolute differences" choice), which keeps the flat
/// colours of cartoon art small after zlib.
/// </summary>
public static class PngEncoder
{
    private const int COLOR_TYPE_RGB = 2;
    private const int COLOR_TYPE_RGBA = 6;

    private static readonly uint[] crcTable = BuildCrcTable();

    /// <summary>The row filters of the PNG format; <see cref="Adaptive"/> picks one per row.</summary>
    internal enum RowFilter
    {
        None = 0,
        Sub = 1,
        Up = 2,
        Average = 3,
        Paeth = 4,
        Adaptive = -1,
    }

    public static byte[] EncodeRgb(byte[] rgb, int width, int height) =>
        Encode(rgb, width, height, 3, RowFilter.Adaptive);

    public static byte[] EncodeRgba(byte[] rgba, int width, int height) =>
        Encode(rgba, width, height, 4, RowFilter.Adaptive);

    /// <summary>Encodes and writes the file in one go; the old file stays whole if writing fails.</summary>
    public static void SaveRgb(string path, byte[] rgb, int width, int height) =>
        AtomicFile.WriteAllBytes(path, EncodeRgb(rgb, width, height));

    public static void SaveRgba(string path, byte[] rgba, int width, int height) =>
        AtomicFile.WriteAllBytes(path, EncodeRgba(rgba, width, height));

    /// <summary>
    /// Writes an RGB picture (<c>width × height × 3</c> bytes, rows from the top) as PNG into <paramref name="output"/>, the same bytes as <see cref="EncodeRgb"/>. The image data
    /// is compressed into <paramref name="scratch"/> first (its length goes before it): a caller that
    /// keeps both streams encodes picture after picture without leaving megabytes behind.
    /// </summary>
    public static void WriteRgb(ReadOnlySpan<byte> rgb, int width, int height, Stream output, MemoryStream scratch)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(scratch);
        Write(rgb, width, height, 3, RowFilter.Adaptive, output, scratch);
    }

    internal static byte[] Encode(byte[] pixels, int width, int height, int bytesPerPixel, RowFilter filter)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        using var output = new MemoryStream();
        using var compressed = new MemoryStream();
        Write(pixels, width, height, bytesPerPixel, filter, output, compressed);
        return output.ToArray();
    }

    private static void Write(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, RowFilter filter, Stream output, MemoryStream compressed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        long expected = (long)width * height * bytesPerPixel;
        if (pixels.Length != expected)
        {
            throw new ArgumentException(
                $"A {width}x{height} picture with {bytesPerPixel} bytes per pixel needs {expected} bytes, not {pixels.Length}.",
                nameof(pixels));
        }

        output.Write(Resources.PngDecoder.Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = (byte)(bytesPerPixel == 4 ? COLOR_TYPE_RGBA : COLOR_TYPE_RGB);
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        compressed.SetLength(0);
        Compress(pixels, width, height, bytesPerPixel, filter, compressed);
        WriteChunk(output, "IDAT", new ReadOnlySpan<byte>(compressed.GetBuffer(), 0, (int)compressed.Length));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static void Compress(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, RowFilter filter, MemoryStream compressed)
    {
        int stride = width * bytesPerPixel;
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            byte[] zeroRow = new byte[stride];
            byte[] candidate = new byte[stride + 1];
            byte[] best = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                ReadOnlySpan<byte> row = pixels.Slice(y * stride, stride);
                ReadOnlySpan<byte> above = y == 0 ? zeroRow : pixels.Slice((y - 1) * stride, stride);
                if (filter != RowFilter.Adaptive)
                {
                    FilterRow(filter, row, above, bytesPerPixel, best);
                }
                else
                {
                    long bestCost = long.MaxValue;
                    for (var f = RowFilter.None; f <= RowFilter.Paeth; f++)
                    {
                        FilterRow(f, row, above, bytesPerPixel, candidate);
                        long cost = Cost(candidate);
                        if (cost < bestCost)
                        {
                            bestCost = cost;
                            (best, candidate) = (candidate, best);
                        }
                    }
                }
                zlib.Write(best);
            }
        }
    }

    /// <summary>Writes the filter type byte and the filtered row into <paramref name="target"/>.</summary>
    private static void FilterRow(RowFilter filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, int bpp, Span<byte> target)
    {
        target[0] = (byte)filter;
        Span<byte> data = target[1..];
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            int predicted = filter switch
            {
                RowFilter.None => 0,
                RowFilter.Sub => left,
                RowFilter.Up => up,
                RowFilter.Average => (left + up) >> 1,
                RowFilter.Paeth => Paeth(left, up, upLeft),
                _ => throw new ArgumentOutOfRangeException(nameof(filter)),
            };
            data[i] = (byte)(row[i] - predicted);
        }
    }

    private static int Paeth(int left, int up, int upLeft)
    {
        int estimate = left + up - upLeft;
        int toLeft = Math.Abs(estimate - left);
        int toUp = Math.Abs(estimate - up);
        int toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft)
        {
            return left;
        }
        return toUp <= toUpLeft ? up : upLeft;
    }

    /// <summary>Filtered bytes read as signed values: the closer to zero, the better zlib packs them.</summary>
    private static long Cost(ReadOnlySpan<byte> filtered)
    {
        long sum = 0;
        for (int i = 1; i < filtered.Length; i++)
        {
            sum += Math.Abs((int)(sbyte)filtered[i]);
        }
        return sum;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
        {
            typeBytes[i] = (byte)type[i];
        }
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers the chunk type and its data, not the length.
        uint crc = UpdateCrc(0xFFFFFFFFu, typeBytes);
        crc = UpdateCrc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    internal static uint Crc32(ReadOnlySpan<byte> bytes) => UpdateCrc(0xFFFFFFFFu, bytes) ^ 0xFFFFFFFFu;

    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        // The reflected CRC-32 of zlib and PNG, polynomial 0xEDB88320.
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
