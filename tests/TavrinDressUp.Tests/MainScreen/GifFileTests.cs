/*
 * Encodes made-up frames with GifFile and decodes them with ImageSharp, so the writer is not
 * checked by its own logic. Palette and Frame build the input, Write encodes it with that palette
 * in a looping file, and Rgb flattens a decoded frame into the byte layout Frame uses, so the
 * arrays can be compared directly. Frames take their colours only from the palette, which is why
 * an exact match can be asked for.
 */
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using TavrinDressUp.Platform;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>The animation writer, read back by an independent decoder.</summary>
public sealed class GifFileTests
{
    [Theory]
    [InlineData(1, 1, 1, 2)] // one pixel
    [InlineData(7, 3, 2, 4)] // rows of odd length
    [InlineData(270, 480, 3, 256)] // a recording's size, every palette entry in use: the string table fills and starts again
    [InlineData(300, 200, 2, 3)] // few colours: long strings, codes grow to twelve bits
    public void EveryPixelOfEveryFrameComesBackWithAPaletteOfItsOwn(int width, int height, int frameCount, int colours)
    {
        byte[] palette = Palette(colours);
        // The seed comes from the case's own numbers, so a failing case gives the same noise on
        // each run.
        var random = new Random(width + height + colours);
        // ToArray matters: a lazy sequence would draw new noise each time it was read, and the
        // frames compared would not be those written.
        byte[][] frames = Enumerable.Range(0, frameCount).Select(f => Frame(width, height, palette, random, f)).ToArray();
        // Each frame gets its own delay, 4, 5, 6 and so on, so one delay used for all of them
        // would be noticed.
        int[] delays = Enumerable.Range(0, frameCount).Select(f => 4 + f).ToArray();

        byte[] file = Write(new GifFile(), frames, width, height, delays, palette);

        using Image<Rgb24> gif = Image.Load<Rgb24>(file);
        Assert.Equal((width, height, frameCount), (gif.Width, gif.Height, gif.Frames.Count));
        for (int f = 0; f < frameCount; f++)
        {
            Assert.Equal(delays[f], gif.Frames[f].Metadata.GetGifMetadata().FrameDelay);
            Assert.Equal(frames[f], Rgb(gif.Frames[f]));
        }
        // A repeat count of 0 means that the animation loops for ever.
        Assert.Equal(0, gif.Metadata.GetGifMetadata().RepeatCount);
    }

    [Fact]
    public void OneWriterWritesOneAnimationAfterAnotherOfOtherSizes()
    {
        var writer = new GifFile();
        byte[] palette = Palette(16);
        var random = new Random(7);
        byte[] large = Frame(120, 90, palette, random, 0);
        byte[] small = Frame(5, 4, palette, random, 1);

        byte[] first = Write(writer, [large], 120, 90, [10], palette);
        byte[] second = Write(writer, [small], 5, 4, [10], palette);
        // Large, small, then large again with one writer: anything left over from an earlier
        // animation would spoil the small picture or make the two large files differ.
        byte[] again = Write(writer, [large], 120, 90, [10], palette);

        Assert.Equal(small, Rgb(Image.Load<Rgb24>(second).Frames.RootFrame));
        Assert.Equal(first, again);
    }

    [Fact]
    public void TheRecordingsOwnPaletteKeepsFlatColoursExactAndMapsTheRestNearby()
    {
        // Six flat colours, as cartoon art has, and one pixel of a colour close to one of them.
        byte[] palette = Palette(6);
        byte[] frame = Frame(60, 40, palette, new Random(3), 0);
        // Flips the lowest bit of the first pixel's red, moving it by exactly one step, for
        // example from 47 to 46.
        frame[0] = (byte)(frame[0] ^ 1);

        using var file = new MemoryStream();
        // No palette is passed here, so the writer has to find one from the frame.
        new GifFile().Encode([frame], 60, 40, [10], loop: false, file);

        using Image<Rgb24> gif = Image.Load<Rgb24>(file.ToArray());
        byte[] back = Rgb(gif.Frames.RootFrame);
        // The comparison starts at the fourth byte to skip the altered pixel, whose red may be off
        // by one.
        Assert.Equal(frame[3..], back[3..]);
        Assert.InRange(Math.Abs(back[0] - frame[0]), 0, 1);
        Assert.NotEqual(0, gif.Metadata.GetGifMetadata().RepeatCount); // no loop asked: plays once
    }

    [Fact]
    public void FramesOfTheWrongSizeAreRefused()
    {
        var writer = new GifFile();
        // A 2 by 2 frame needs 2 * 2 * 3 = 12 bytes, so 10 are refused. The next call has the
        // right size but two delays for one frame, and the last has no frames at all.
        Assert.Throws<ArgumentException>(() => writer.Encode([new byte[10]], 2, 2, [5], true, Stream.Null));
        Assert.Throws<ArgumentException>(() => writer.Encode([new byte[12]], 2, 2, [5, 5], true, Stream.Null));
        Assert.Throws<ArgumentException>(() => writer.Encode([], 2, 2, [], true, Stream.Null));
    }

    private static byte[] Write(GifFile writer, byte[][] frames, int width, int height, int[] delays, byte[] palette)
    {
        using var file = new MemoryStream();
        writer.Encode(frames, width, height, delays, loop: true, file, palette);
        return file.ToArray();
    }

    private static byte[] Palette(int colours)
    {
        byte[] palette = new byte[colours * 3];
        for (int i = 0; i < colours; i++)
        {
            // Distinct colours spread over the cube.
            palette[i * 3] = (byte)(i * 47 % 256);
            palette[i * 3 + 1] = (byte)(i * 101 % 256);
            palette[i * 3 + 2] = (byte)(i * 13 % 256);
        }
        return palette;
    }

    // Patches of one colour beside noise, so both long and short strings are written.
    private static byte[] Frame(int width, int height, byte[] palette, Random random, int shift)
    {
        int colours = palette.Length / 3;
        byte[] rgb = new byte[width * height * 3];
        for (int p = 0; p < width * height; p++)
        {
            int x = p % width, y = p / width;
            // Blocks are 16 wide and 9 high, and each one whose column and row add up to a
            // multiple of three is noise. The pixel at (20, 10) lies in column 1, row 1, so it is
            // flat with colour (1 + shift) % colours. The shift moves the flat colours from frame
            // to frame.
            int index = (x / 16 + y / 9) % 3 == 0 ? random.Next(colours) : (x / 16 + shift) % colours;
            rgb[p * 3] = palette[index * 3];
            rgb[p * 3 + 1] = palette[index * 3 + 1];
            rgb[p * 3 + 2] = palette[index * 3 + 2];
        }
        return rgb;
    }

    /// <summary>
    /// Three bytes a pixel, row by row from the top.
    /// </summary>
    private static byte[] Rgb(ImageFrame<Rgb24> frame)
    {
        byte[] rgb = new byte[frame.Width * frame.Height * 3];
        frame.CopyPixelDataTo(rgb);
        return rgb;
    }
}
