using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.Intrinsics;

namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// Reads the PNG files the game ships (8 bits per channel, RGB or RGBA, not interlaced) straight
/// into RGBA, with the runtime's own zlib doing the inflating. That is several times faster
/// than a general decoder written in managed code, which matters for the full-screen
/// backgrounds and sprite sheets a start-up waits for. Any other kind of PNG is left to the
/// general decoder: <see cref="TryDecode"/> then answers false.
/// </summary>
public static class PngDecoder
{
    private const int COLOR_TYPE_RGB = 2;
    private const int FIRST_ROW_AVERAGE = -3;
    private const int COLOR_TYPE_RGBA = 6;

    /// <summary>The eight bytes every PNG file starts with; the encoder writes them too.</summary>
    internal static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A PNG's size and the kind of pixels it stores, from its header chunk.</summary>
    public readonly record struct Header(int Width, int Height, int BitDepth, int ColorType, bool IsInterlaced)
    {
        public bool IsSupported => BitDepth == 8 && !IsInterlaced && ColorType is COLOR_TYPE_RGB or COLOR_TYPE_RGBA;

        public int BytesPerPixel => ColorType == COLOR_TYPE_RGBA ? 4 : 3;
    }

    /// <summary>The header of a PNG file's bytes, or null when they are no PNG.</summary>
    public static Header? ReadHeader(ReadOnlySpan<byte> file)
    {
        // Signature, then the IHDR chunk: length 13, type, 13 bytes of data.
        if (file.Length < 33 || !file[..8].SequenceEqual(Signature) || !file.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }
        ReadOnlySpan<byte> ihdr = file.Slice(16, 13);
        int width = BinaryPrimitives.ReadInt32BigEndian(ihdr);
        int height = BinaryPrimitives.ReadInt32BigEndian(ihdr[4..]);
        if (width <= 0 || height <= 0)
        {
            return null;
        }
        return new Header(width, height, ihdr[8], ihdr[9], ihdr[12] != 0);
    }

    /// <summary>
    /// Decodes a PNG of a supported kind into straight-alpha RGBA, rows from the top. False
    /// when the file is of another kind; a file of a supported kind that is damaged throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static bool TryDecode(byte[] file, out int width, out int height, out byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(file);
        width = height = 0;
        rgba = Array.Empty<byte>();
        if (ReadHeader(file) is not { IsSupported: true } header)
        {
            return false;
        }
        width = header.Width;
        height = header.Height;
        if ((long)width * height * 4 > Array.MaxLength)
        {
            throw new InvalidDataException($"A picture of {width}×{height} is too large.");
        }
        rgba = new byte[width * height * 4];
        DecodeInto(file, file.Length, header, rgba);
        return true;
    }

    /// <summary>
    /// Decodes the first <paramref name="length"/> bytes of a file of a supported kind (see
    /// <see cref="ReadHeader"/>) into <paramref name="rgba"/>, which holds width × height × 4
    /// bytes: straight-alpha RGBA, rows from the top. A damaged file throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static void DecodeInto(byte[] file, int length, Header header, Span<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(file);
        int width = header.Width;
        int height = header.Height;
        int bpp = header.BytesPerPixel;
        long stride = (long)width * bpp;
        if (!header.IsSupported || rgba.Length != (long)width * height * 4)
        {
            throw new ArgumentException("The buffer does not fit the picture.", nameof(rgba));
        }
        using Stream inflater = Inflater(file, length);
        // Rows are inflated one at a time: RGBA rows land in the picture itself and are
        // unfiltered there, RGB rows go through one row's buffer.
        byte[] line = new byte[stride];
        byte[] previous = new byte[stride];
        Span<byte> filterByte = stackalloc byte[1];
        for (int y = 0; y < height; y++)
        {
            ReadRow(inflater, filterByte);
            Span<byte> row = bpp == 4 ? rgba.Slice(y * (int)stride, (int)stride) : line;
            ReadRow(inflater, row);
            ReadOnlySpan<byte> above = y == 0 ? ReadOnlySpan<byte>.Empty : bpp == 4 ? rgba.Slice((y - 1) * (int)stride, (int)stride) : previous;
            Unfilter(filterByte[0], row, above, bpp);
            if (bpp == 3)
            {
                RgbToRgba(row, rgba.Slice(y * width * 4, width * 4));
                (line, previous) = (previous, line);
            }
        }
    }

    private static void ReadRow(Stream inflater, Span<byte> row)
    {
        try
        {
            inflater.ReadExactly(row);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("The PNG file holds fewer pixels than its size.");
        }
    }

    // The image data is the IDAT chunks' contents, one zlib stream, in file order. Most files
    // hold a single chunk, which is read where it lies; several are joined first.
    private static Stream Inflater(byte[] file, int fileLength)
    {
        MemoryStream? joined = null;
        (int Start, int Length)? single = null;
        int at = 8;
        bool isEnded = false;
        while (at + 8 <= fileLength)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            if (length < 0 || at + 12L + length > fileLength)
            {
                throw new InvalidDataException("The PNG file is cut short.");
            }
            ReadOnlySpan<byte> type = file.AsSpan(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8))
            {
                if (single == null && joined == null)
                {
                    single = (at + 8, length);
                }
                else
                {
                    if (joined == null)
                    {
                        joined = new MemoryStream();
                        joined.Write(file, single!.Value.Start, single.Value.Length);
                    }
                    joined.Write(file, at + 8, length);
                }
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                isEnded = true;
                break;
            }
            at += 12 + length;
        }
        Stream? compressed = joined ?? (single is { } one ? new MemoryStream(file, one.Start, one.Length, writable: false) : null);
        if (!isEnded || compressed == null || compressed.Length == 0)
        {
            throw new InvalidDataException("The PNG file is cut short.");
        }
        compressed.Position = 0;
        return new ZLibStream(compressed, CompressionMode.Decompress);
    }

    // Each row starts with its filter's number; the filters predict a byte from the one a
    // pixel to the left (a), the one above (b) and the one above-left (c). The first row has
    // nothing above it, which counts as zeros. This runs for every byte of every picture, so it
    // works on pointers and calls nothing: the build's ahead-of-time code cannot inline the
    // runtime library's helpers, and a call per byte would cost more than the filter.
    private static unsafe void Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        int stride = row.Length;
        if (above.IsEmpty)
        {
            // No row above: Up changes nothing, Paeth becomes Sub and Average halves the left byte.
            filter = filter switch { 2 => 0, 4 => 1, 3 => FIRST_ROW_AVERAGE, _ => filter };
        }
        fixed (byte* r = row)
        fixed (byte* u = above)
        {
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (int i = bpp; i < stride; i++)
                    {
                        r[i] += r[i - bpp];
                    }
                    break;
                case 2:
                    // The commonest filter of flat cartoon art, and the only one without a chain
                    // from byte to byte: added sixteen bytes at a time.
                    int at = 0;
                    for (; at <= stride - 16; at += 16)
                    {
                        Vector128.Store(Vector128.Load(r + at) + Vector128.Load(u + at), r + at);
                    }
                    for (; at < stride; at++)
                    {
                        r[at] += u[at];
                    }
                    break;
                case 3:
                    for (int i = 0; i < bpp; i++)
                    {
                        r[i] += (byte)(u[i] >> 1);
                    }
                    for (int i = bpp; i < stride; i++)
                    {
                        r[i] += (byte)((r[i - bpp] + u[i]) >> 1);
                    }
                    break;
                case 4:
                    for (int i = 0; i < bpp; i++)
                    {
                        r[i] += u[i];
                    }
                    for (int i = bpp; i < stride; i++)
                    {
                        int a = r[i - bpp];
                        int b = u[i];
                        int c = u[i - bpp];
                        int pa = b - c;
                        int pb = a - c;
                        int pc = pa + pb;
                        pa = (pa ^ (pa >> 31)) - (pa >> 31);
                        pb = (pb ^ (pb >> 31)) - (pb >> 31);
                        pc = (pc ^ (pc >> 31)) - (pc >> 31);
                        r[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                    }
                    break;
                case FIRST_ROW_AVERAGE:
                    for (int i = bpp; i < stride; i++)
                    {
                        r[i] += (byte)(r[i - bpp] >> 1);
                    }
                    break;
                default:
                    throw new InvalidDataException($"The PNG file uses an unknown row filter ({filter}).");
            }
        }
    }

    private static void RgbToRgba(ReadOnlySpan<byte> rgb, Span<byte> rgba)
    {
        for (int from = 0, to = 0; from < rgb.Length; from += 3, to += 4)
        {
            rgba[to] = rgb[from];
            rgba[to + 1] = rgb[from + 1];
            rgba[to + 2] = rgb[from + 2];
            rgba[to + 3] = 255;
        }
    }
}
