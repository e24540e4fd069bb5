using System.Buffers.Binary;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Platform;

namespace TavrinDressUp.Tests;

/// <summary>The bitmap Windows is handed for a copied picture: its header fields and its pixels, bottom row first, in BGRA.</summary>
public sealed class ClipboardBitmapTests
{
    // Top row: opaque red, half-transparent green; bottom row: opaque blue, transparent white.
    private static readonly byte[] fixture =
    [
        255, 0, 0, 255, 0, 255, 0, 128,
        0, 0, 255, 255, 255, 255, 255, 0,
    ];

    // As stored: the bottom row first, each pixel blue, green, red, alpha.
    private static readonly byte[] stored =
    [
        255, 0, 0, 255, 255, 255, 255, 0,
        0, 0, 255, 255, 0, 255, 0, 128,
    ];

    [Theory]
    [InlineData(ClipboardBitmap.INFO_HEADER_SIZE, 0)] // BI_RGB
    [InlineData(ClipboardBitmap.V5_HEADER_SIZE, 3)] // BI_BITFIELDS
    public void TheHeaderDescribesBottomUpThirtyTwoBitPixelsThatFollowIt(int headerSize, int compression)
    {
        // The PNG the copy is given, read back as the copy reads it.
        byte[] png = PngEncoder.EncodeRgba(fixture, 2, 2);
        Assert.True(PngDecoder.TryDecode(png, out int width, out int height, out byte[] rgba));
        byte[] dib = headerSize == ClipboardBitmap.V5_HEADER_SIZE ? ClipboardBitmap.V5(rgba, width, height) : ClipboardBitmap.Info(rgba, width, height);

        ReadOnlySpan<byte> header = dib;
        Assert.Equal(headerSize + 16, dib.Length);
        Assert.Equal(headerSize, BinaryPrimitives.ReadInt32LittleEndian(header));
        Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(header[4..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(header[8..])); // positive: bottom-up
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(header[12..]));
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(header[14..]));
        Assert.Equal(compression, BinaryPrimitives.ReadInt32LittleEndian(header[16..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(header[20..]));
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(header[32..])); // no colour table
        if (headerSize == ClipboardBitmap.V5_HEADER_SIZE)
        {
            Assert.Equal(
                [0x00FF0000u, 0x0000FF00u, 0x000000FFu, 0xFF000000u],
                Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadUInt32LittleEndian(dib.AsSpan(40 + i * 4))));
            Assert.Equal("BGRs"u8.ToArray(), header.Slice(56, 4).ToArray()); // LCS_sRGB, stored little-endian
        }
        Assert.Equal(stored, dib[headerSize..]);
    }

    [Theory]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    [InlineData(0, 2, 0)]
    public void PixelsThatDoNotFitTheSizeAreRefused(int width, int height, int length)
    {
        Assert.ThrowsAny<ArgumentException>(() => ClipboardBitmap.V5(new byte[length], width, height));
    }
}
