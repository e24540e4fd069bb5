/*
 * Checks the PNG encoder from two sides: encoded pictures are read back through StbImageSharp, a
 * separate decoder, and the raw bytes are walked chunk by chunk to check order, checksums and
 * inflated size. Round trips end in AssertDecodesTo, which compares size, colour type and pixels.
 * The pictures come from TestPictures.GradientsAndNoise, which must give the same bytes for the
 * same arguments, because the save test calls it again to get its expected pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using StbImageSharp;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Engine.Tests;

public sealed class PngEncoderTests
{
    /// <summary>
    /// The sizes cover the borders where a row filter lacks neighbours: a picture one pixel wide
    /// has nothing to its left, and a first row has nothing above. The last argument is parsed into
    /// a RowFilter, so a misspelt name fails the case in Enum.Parse.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, "Adaptive")]
    [InlineData(1, 1, 4, "Adaptive")]
    [InlineData(1, 6, 3, "Paeth")]
    [InlineData(7, 5, 3, "None")]
    [InlineData(7, 5, 3, "Sub")]
    [InlineData(7, 5, 3, "Up")]
    [InlineData(7, 5, 3, "Average")]
    [InlineData(7, 5, 3, "Paeth")]
    [InlineData(5, 7, 4, "Sub")]
    [InlineData(5, 7, 4, "Average")]
    [InlineData(5, 7, 4, "Paeth")]
    [InlineData(33, 17, 3, "Adaptive")]
    [InlineData(33, 17, 4, "Adaptive")]
    public void DecoderReadsBackEveryPixel(int width, int height, int bytesPerPixel, string filter)
    {
        byte[] pixels = TestPictures.GradientsAndNoise(width, height, bytesPerPixel);

        byte[] png = PngEncoder.Encode(pixels, width, height, bytesPerPixel, Enum.Parse<PngEncoder.RowFilter>(filter));

        AssertDecodesTo(png, pixels, width, height, bytesPerPixel);
    }

    [Fact]
    public void PublicEncodersWriteTheirColourType()
    {
        byte[] rgb = TestPictures.GradientsAndNoise(3, 2, 3);
        byte[] rgba = TestPictures.GradientsAndNoise(3, 2, 4);

        AssertDecodesTo(PngEncoder.EncodeRgb(rgb, 3, 2), rgb, 3, 2, 3);
        AssertDecodesTo(PngEncoder.EncodeRgba(rgba, 3, 2), rgba, 3, 2, 4);
    }

    [Fact]
    public void PicturesWrittenOneAfterAnotherThroughKeptStreamsAreTheBytesOfEachOnItsOwn()
    {
        // Larger first, so a stream that kept an earlier picture's length or bytes would show.
        var output = new MemoryStream();
        var scratch = new MemoryStream();
        foreach ((int width, int height) in new[] { (40, 30), (7, 5), (1, 1), (33, 17) })
        {
            byte[] rgb = TestPictures.GradientsAndNoise(width, height, 3);
            // Cutting the length to 0 also pulls the position back to 0, so ToArray holds just
            // this picture. The scratch stream is not reset here, so WriteRgb has to cope with
            // what the previous picture left in it.
            output.SetLength(0);
            PngEncoder.WriteRgb(rgb, width, height, output, scratch);
            Assert.Equal(PngEncoder.EncodeRgb(rgb, width, height), output.ToArray());
        }
    }

    [Fact]
    public void ChunksAreInOrderWithValidChecksums()
    {
        byte[] pixels = TestPictures.GradientsAndNoise(6, 4, 3);
        byte[] png = PngEncoder.EncodeRgb(pixels, 6, 4);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var types = new List<string>();
        var idat = new MemoryStream();
        // Starts after the 8 signature bytes.
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length field, hence 4 + length
            // bytes from at + 4.
            Assert.Equal(PngEncoder.Crc32(png.AsSpan(at + 4, 4 + length)), stored);
            if (type == "IDAT")
            {
                idat.Write(png, at + 8, length);
            }
            types.Add(type);
            // Length, type and checksum take 4 bytes each around the data, so an empty IEND moves
            // on by 12 and ends the loop.
            at += 12 + length;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, types);

        // Every row starts with a filter type byte, then width * 3 bytes.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        // 4 rows of 1 + 18 bytes make 76.
        Assert.Equal(4 * (1 + 6 * 3), inflated.Length);
    }

    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    public void Crc32MatchesTheStandardCheckValues(string text, uint expected)
    {
        Assert.Equal(expected, PngEncoder.Crc32(Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void BadSizesAreRejectedWithTheExpectedLength()
    {
        // 2 × 2 pixels of 3 bytes need 12 and get 11. Assert.Throws wants exactly
        // ArgumentException, while ThrowsAny below also takes derived types.
        ArgumentException tooShort = Assert.Throws<ArgumentException>(() => PngEncoder.EncodeRgb(new byte[11], 2, 2));
        Assert.Contains("12", tooShort.Message);
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => PngEncoder.EncodeRgba(Array.Empty<byte>(), 0, 5));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => PngEncoder.EncodeRgba(Array.Empty<byte>(), 5, -1));
    }

    [Fact]
    public void SaveWritesAWholeFileIntoANewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tavrin-png-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "album", "capture.png");
        byte[] rgba = TestPictures.GradientsAndNoise(9, 3, 4);
        try
        {
            PngEncoder.SaveRgba(path, rgba, 9, 3);
            // Saving again to the same path must replace the first picture; the RGB colour type
            // read back proves that it did.
            PngEncoder.SaveRgb(path, TestPictures.GradientsAndNoise(9, 3, 3), 9, 3);

            AssertDecodesTo(File.ReadAllBytes(path), TestPictures.GradientsAndNoise(9, 3, 3), 9, 3, 3);
            // A temporary file left beside the picture would fail this.
            Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void AssertDecodesTo(byte[] png, byte[] pixels, int width, int height, int bytesPerPixel)
    {
        ColorComponents components = bytesPerPixel == 4 ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue;
        ImageResult image = ImageResult.FromMemory(png, components);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        // The decoder converts to the components asked for, so Data alone would not reveal a file
        // written with the wrong colour type; SourceComp tells what the file itself holds.
        Assert.Equal(components, image.SourceComp);
        Assert.Equal(pixels, image.Data);
    }
}
