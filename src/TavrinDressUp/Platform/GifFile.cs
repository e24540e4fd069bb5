using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;

namespace TavrinDressUp.Platform;

/// <summary>
/// Writes recorded frames as an animated GIF. The frames differ only in the pose of the cat, so
/// one palette made by Wu's quantizer from the first frame fits every frame (it keeps the soft
/// shading smoother than the octree's); no dithering keeps the flat areas clean, the file small
/// and the encoding about three times faster. The palette is built here and handed over as a
/// fixed one: the encoder's own global mode with Wu's quantizer writes wrong colours.
/// </summary>
public static class GifFile
{
    /// <summary>The shortest delay browsers honour; shorter ones are played slower than asked.</summary>
    public const int MIN_DELAY_CENTISECONDS = 2;

    // One thread: the encoder runs beside the game, whose drawing needs the other cores.
    private static readonly Configuration configuration = new Configuration(new GifConfigurationModule()) { MaxDegreeOfParallelism = 1 };

    /// <summary>
    /// The delay of each frame in hundredths of a second, from the game times the frames were
    /// taken at, so the animation plays at the speed it was recorded at whatever the frame loop
    /// did. Rounding is carried from frame to frame, so the whole keeps its length. The last
    /// frame is shown for one capture interval.
    /// </summary>
    public static int[] Delays(double[] times, float captureFrameRate, float playbackFrameRate)
    {
        ArgumentNullException.ThrowIfNull(times);
        if (captureFrameRate <= 0 || playbackFrameRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(captureFrameRate), "Frame rates must be positive.");
        }
        double stretch = captureFrameRate / playbackFrameRate;
        var delays = new int[times.Length];
        double start = times.Length > 0 ? times[0] : 0;
        int shown = 0;
        for (int i = 0; i < times.Length; i++)
        {
            double end = i + 1 < times.Length ? times[i + 1] : times[i] + 1.0 / captureFrameRate;
            int until = (int)Math.Round((end - start) * stretch * 100);
            delays[i] = Math.Max(MIN_DELAY_CENTISECONDS, until - shown);
            shown += delays[i];
        }
        return delays;
    }

    /// <summary>Encodes the frames (RGB, rows from the top, all of one size) with their delays.</summary>
    public static byte[] Encode(IReadOnlyList<byte[]> frames, int width, int height, IReadOnlyList<int> delays, bool loop)
    {
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(delays);
        if (frames.Count == 0)
        {
            throw new ArgumentException("A GIF needs at least one frame.", nameof(frames));
        }
        if (delays.Count != frames.Count)
        {
            throw new ArgumentException("Every frame needs its delay.", nameof(delays));
        }
        using Image<Rgb24> image = Image.LoadPixelData<Rgb24>(configuration, Checked(frames[0], width, height), width, height);
        image.Metadata.GetGifMetadata().RepeatCount = (ushort)(loop ? 0 : 1);
        image.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = delays[0];
        for (int i = 1; i < frames.Count; i++)
        {
            using Image<Rgb24> next = Image.LoadPixelData<Rgb24>(configuration, Checked(frames[i], width, height), width, height);
            ImageFrame<Rgb24> added = image.Frames.AddFrame(next.Frames.RootFrame);
            added.Metadata.GetGifMetadata().FrameDelay = delays[i];
        }
        var encoder = new GifEncoder
        {
            ColorTableMode = GifColorTableMode.Global,
            Quantizer = new PaletteQuantizer(Palette(image.Frames.RootFrame), new QuantizerOptions { Dither = null }),
        };
        using var stream = new MemoryStream();
        image.SaveAsGif(stream, encoder);
        return stream.ToArray();
    }

    private static Color[] Palette(ImageFrame<Rgb24> frame)
    {
        var options = new QuantizerOptions { Dither = null };
        using IQuantizer<Rgb24> wu = new WuQuantizer(options).CreatePixelSpecificQuantizer<Rgb24>(configuration);
        using IndexedImageFrame<Rgb24> indexed = wu.BuildPaletteAndQuantizeFrame(frame, frame.Bounds());
        ReadOnlySpan<Rgb24> colours = indexed.Palette.Span;
        var palette = new Color[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            palette[i] = Color.FromRgb(colours[i].R, colours[i].G, colours[i].B);
        }
        return palette;
    }

    private static byte[] Checked(byte[] rgb, int width, int height) =>
        rgb.Length == width * height * 3
            ? rgb
            : throw new ArgumentException($"A frame of {width}×{height} needs {width * height * 3} bytes, not {rgb.Length}.", nameof(rgb));
}
