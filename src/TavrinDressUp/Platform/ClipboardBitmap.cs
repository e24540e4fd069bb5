using System.Buffers.Binary;

namespace TavrinDressUp.Platform;

/// <summary>
/// A picture as Windows keeps it on its clipboard: a device-independent bitmap, the header and
/// then the pixels, 32 bits each in blue, green, red, alpha order, rows from the bottom up.
/// Programs that read only the older header (CF_DIB) get the same pixels behind it; those that
/// read the newer one (CF_DIBV5) also learn where the alpha is and that the colours are sRGB.
/// The alpha is straight, as in the PNG the picture comes from.
/// </summary>
public static class ClipboardBitmap
{
    /// <summary>Size of BITMAPINFOHEADER, the header of CF_DIB.</summary>
    public const int INFO_HEADER_SIZE = 40;

    /// <summary>Size of BITMAPV5HEADER, the header of CF_DIBV5.</summary>
    public const int V5_HEADER_SIZE = 124;

    private const int BI_RGB = 0;
    private const int BI_BITFIELDS = 3;
    private const uint LCS_SRGB = 0x73524742; // 'sRGB'
    private const uint LCS_GM_IMAGES = 4;
    // 72 dots per inch, the resolution a screen picture claims.
    private const int PIXELS_PER_METRE = 2835;

    /// <summary>The CF_DIB bytes of an RGBA picture (rows from the top, straight alpha).</summary>
    public static byte[] Info(ReadOnlySpan<byte> rgba, int width, int height) => Build(rgba, width, height, INFO_HEADER_SIZE);

    /// <summary>The CF_DIBV5 bytes of an RGBA picture (rows from the top, straight alpha).</summary>
    public static byte[] V5(ReadOnlySpan<byte> rgba, int width, int height) => Build(rgba, width, height, V5_HEADER_SIZE);

    private static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, int headerSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        long imageSize = (long)width * height * 4;
        if (imageSize + headerSize > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width}×{height} is too large for the clipboard.");
        }
        if (rgba.Length != imageSize)
        {
            throw new ArgumentException($"A {width}×{height} picture has {imageSize} bytes of RGBA, not {rgba.Length}.", nameof(rgba));
        }
        byte[] dib = new byte[headerSize + imageSize];
        Span<byte> header = dib.AsSpan(0, headerSize);
        BinaryPrimitives.WriteInt32LittleEndian(header, headerSize);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
        // A positive height: the first row stored is the picture's bottom one.
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
        BinaryPrimitives.WriteUInt16LittleEndian(header[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], headerSize == V5_HEADER_SIZE ? BI_BITFIELDS : BI_RGB);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], (int)imageSize);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], PIXELS_PER_METRE);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], PIXELS_PER_METRE);
        if (headerSize == V5_HEADER_SIZE)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(header[40..], 0x00FF0000);
            BinaryPrimitives.WriteUInt32LittleEndian(header[44..], 0x0000FF00);
            BinaryPrimitives.WriteUInt32LittleEndian(header[48..], 0x000000FF);
            BinaryPrimitives.WriteUInt32LittleEndian(header[52..], 0xFF000000);
            BinaryPrimitives.WriteUInt32LittleEndian(header[56..], LCS_SRGB);
            // The end points and gammas (60 to 107) matter only for a calibrated colour space.
            BinaryPrimitives.WriteUInt32LittleEndian(header[108..], LCS_GM_IMAGES);
        }
        int stride = width * 4;
        Span<byte> pixels = dib.AsSpan(headerSize);
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> from = rgba.Slice(y * stride, stride);
            Span<byte> to = pixels.Slice((height - 1 - y) * stride, stride);
            for (int x = 0; x < stride; x += 4)
            {
                to[x] = from[x + 2];
                to[x + 1] = from[x + 1];
                to[x + 2] = from[x];
                to[x + 3] = from[x + 3];
            }
        }
        return dib;
    }
}
