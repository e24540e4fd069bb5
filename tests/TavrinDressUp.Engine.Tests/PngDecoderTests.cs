/*
 * Checks the fast PNG decoder against pictures whose pixels are known, and how `TextureData`
 * behaves around it. Well-formed pictures come from `PngEncoder`; kinds and defects that need
 * exact control are assembled by hand, with `Filtered` laying out the rows, `Zlib` compressing
 * them and `Png` wrapping the result in chunks. The tests keep three outcomes of `TryDecode`
 * apart: true with RGBA pixels, false for input it leaves to another decoder, and
 * InvalidDataException for a PNG that is damaged.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Engine.Tests;

public sealed class PngDecoderTests
{
    /// <summary>
    /// The one-pixel and one-column pictures have no left neighbour anywhere, and a first row has
    /// none above, so the filters must take the missing bytes as zero. Paeth and Average are the
    /// ones that combine several neighbours and so are easiest to get wrong there.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, "None")]
    [InlineData(1, 1, 4, "Paeth")]
    [InlineData(1, 6, 4, "Paeth")]
    [InlineData(7, 5, 3, "Sub")]
    [InlineData(7, 5, 3, "Up")]
    [InlineData(7, 5, 3, "Average")]
    [InlineData(7, 5, 3, "Paeth")]
    [InlineData(5, 7, 4, "None")]
    [InlineData(5, 7, 4, "Sub")]
    [InlineData(5, 7, 4, "Up")]
    [InlineData(5, 7, 4, "Average")]
    [InlineData(5, 7, 4, "Paeth")]
    [InlineData(64, 33, 3, "Adaptive")]
    [InlineData(64, 33, 4, "Adaptive")]
    public void EveryFilterAndPixelKindDecodesToTheSameRgba(int width, int height, int bytesPerPixel, string filter)
    {
        byte[] pixels = TestPictures.GradientsAndNoise(width, height, bytesPerPixel);
        byte[] png = PngEncoder.Encode(pixels, width, height, bytesPerPixel, Enum.Parse<PngEncoder.RowFilter>(filter));

        Assert.True(PngDecoder.TryDecode(png, out int w, out int h, out byte[] rgba));

        Assert.Equal((width, height), (w, h));
        Assert.Equal(AsRgba(pixels, bytesPerPixel), rgba);
    }

    [Fact]
    public void ImageDataSplitOverSeveralChunksIsJoined()
    {
        byte[] pixels = TestPictures.GradientsAndNoise(20, 9, 4);
        byte[] zlib = Zlib(Filtered(pixels, 20, 9, 4));
        // The cuts fall at arbitrary places in the compressed stream, not at row ends, so the
        // chunks can only be inflated as one continuous stream.
        int third = zlib.Length / 3;
        byte[] png = Png(20, 9, 8, 6, 0, zlib[..third], zlib[third..(2 * third)], zlib[(2 * third)..]);

        Assert.True(PngDecoder.TryDecode(png, out _, out _, out byte[] rgba));

        Assert.Equal(pixels, rgba);
    }

    [Theory]
    [InlineData(8, 3, 0, "palette")]
    [InlineData(8, 0, 0, "grey")]
    [InlineData(16, 6, 0, "16 bits")]
    [InlineData(8, 6, 1, "interlaced")]
    public void OtherKindsOfPngAreLeftToTheGeneralDecoder(int bitDepth, int colorType, int interlace, string kind)
    {
        // Only the header fields matter here: the decoder must answer false for them and not
        // throw, because false is what lets the caller try another decoder.
        byte[] png = Png(2, 2, bitDepth, colorType, interlace, Zlib(new byte[64]));

        Assert.False(PngDecoder.TryDecode(png, out _, out _, out _), kind);
    }

    [Fact]
    public void APictureOfAnotherKindStillLoadsThroughTheGeneralDecoder()
    {
        // Grey, 8 bits: three rows of two pixels, unfiltered.
        byte[] raw = [0, 0, 255, 0, 128, 64, 0, 10, 20];
        byte[] png = Png(2, 3, 8, 0, 0, Zlib(raw));

        TextureData picture = TextureData.Decode(png);

        Assert.Equal((2, 3), (picture.Width, picture.Height));
        // Bytes 8 to 11 are the third pixel, the first one of the second row. Its grey value 128
        // is repeated in red, green and blue, with full alpha.
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, picture.Pixels![8..12]);
    }

    [Fact]
    public void DamagedFilesAreReportedNotReadAsPictures()
    {
        byte[] png = PngEncoder.Encode(TestPictures.GradientsAndNoise(30, 30, 4), 30, 30, 4, PngEncoder.RowFilter.Adaptive);
        byte[] zlib = Zlib(Filtered(TestPictures.GradientsAndNoise(4, 4, 4), 4, 4, 4));
        // The header promises 8 rows of 4 pixels, which take 8 × 17 = 136 bytes once inflated, but
        // the data holds only 4 rows, 68 bytes.
        byte[] shortOfPixels = Png(4, 8, 8, 6, 0, zlib);
        // The row starts with filter type 9, while PNG defines only 0 to 4.
        byte[] badFilter = Png(1, 1, 8, 6, 0, Zlib([9, 1, 2, 3, 4]));

        Assert.Throws<InvalidDataException>(() => PngDecoder.TryDecode(png[..(png.Length / 2)], out _, out _, out _));
        // An IEND chunk has no data and takes 12 bytes: length, type and checksum of 4 each. The
        // pixels are complete here, yet the missing end must still be reported.
        Assert.Throws<InvalidDataException>(() => PngDecoder.TryDecode(png[..^12], out _, out _, out _)); // no IEND
        Assert.Throws<InvalidDataException>(() => PngDecoder.TryDecode(shortOfPixels, out _, out _, out _));
        Assert.Throws<InvalidDataException>(() => PngDecoder.TryDecode(badFilter, out _, out _, out _));
        // Without the PNG signature this is another kind of file, not a damaged PNG, so the answer
        // is false and no exception.
        Assert.False(PngDecoder.TryDecode(Encoding.ASCII.GetBytes("not a picture at all, but long enough"), out _, out _, out _));
    }

    [Fact]
    public void LoadedPicturesKnowTheirSizeAtOnceAndADamagedOneShowsAsNothing()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tavrin-png-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            byte[] pixels = TestPictures.GradientsAndNoise(12, 8, 4);
            Array.Fill(pixels, (byte)255, 0, 4 * 12); // an opaque first row, so no pixel changes when premultiplied
            byte[] png = PngEncoder.Encode(pixels, 12, 8, 4, PngEncoder.RowFilter.Adaptive);
            string whole = Path.Combine(folder, "whole.png");
            string damaged = Path.Combine(folder, "damaged.png");
            File.WriteAllBytes(whole, png);
            // Half the file still contains the header chunk, which comes first, so the size stays
            // readable although the pixels cannot be decoded.
            File.WriteAllBytes(damaged, png[..(png.Length / 2)]);

            TextureData loaded = TextureData.Load(whole);
            TextureData broken = TextureData.Load(damaged);

            Assert.Equal((12, 8), (loaded.Width, loaded.Height));
            // Rows below the first may be changed by premultiplying, so the whole picture is
            // compared with Decode's result and only the first 48 bytes, 12 pixels, with the
            // source.
            Assert.Equal(TextureData.Decode(png).Pixels, loaded.Pixels);
            Assert.Equal(pixels[..48], loaded.Pixels![..48]);
            Assert.Equal((12, 8), (broken.Width, broken.Height));
            // Load must not throw for damaged pixels: the picture keeps its size, is fully
            // transparent, and so has empty opaque bounds.
            Assert.All(broken.Pixels!, b => Assert.Equal(0, b));
            Assert.Equal(0, broken.OpaqueBounds(new Microsoft.Xna.Framework.Rectangle(0, 0, 12, 8)).Width);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Gives the decoder's expected output: three-byte pixels gain an alpha of 255, so 105 bytes
    /// for 7×5 become 140. Four-byte input is returned as the same array, not a copy.
    /// </summary>
    private static byte[] AsRgba(byte[] pixels, int bytesPerPixel)
    {
        if (bytesPerPixel == 4)
        {
            return pixels;
        }
        byte[] rgba = new byte[pixels.Length / 3 * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += 3, j += 4)
        {
            rgba[j] = pixels[i];
            rgba[j + 1] = pixels[i + 1];
            rgba[j + 2] = pixels[i + 2];
            rgba[j + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Puts a filter byte before each row, as PNG image data requires. These bytes keep the new
    /// array's zero, which means no filter. For 20×9 pixels of 4 bytes, each row takes 81 bytes and
    /// the whole 729.
    /// </summary>
    private static byte[] Filtered(byte[] pixels, int width, int height, int bytesPerPixel)
    {
        int stride = width * bytesPerPixel;
        byte[] raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            Buffer.BlockCopy(pixels, y * stride, raw, y * (stride + 1) + 1, stride);
        }
        return raw;
    }

    private static byte[] Zlib(byte[] raw)
    {
        using var output = new MemoryStream();
        // The compressor must be disposed before the output is read, since only then are its last
        // block and the checksum written.
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(raw);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Assembles a PNG from header values that may be unsupported or disagree with the data;
    /// nothing is checked. Each array passed in becomes its own IDAT chunk.
    /// </summary>
    private static byte[] Png(int width, int height, int bitDepth, int colorType, int interlace, params byte[][] idats)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = (byte)bitDepth;
        ihdr[9] = (byte)colorType;
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        ihdr[12] = (byte)interlace;
        Chunk(file, "IHDR", ihdr);
        foreach (byte[] idat in idats)
        {
            Chunk(file, "IDAT", idat);
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The big-endian length counts the data alone, whereas the checksum covers the type and the
    /// data but not the length; hence the slice from byte 4.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        byte[] head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        file.Write(head);
        file.Write(data);
        byte[] crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngEncoder.Crc32([.. head[4..], .. data]));
        file.Write(crc);
    }
}
