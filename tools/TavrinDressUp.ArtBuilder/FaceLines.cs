using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// The ink lines of the face items (eyes, mouths, eyebrows, cheeks and face marks): which pixels
/// are ink, and the light rim that the build lays under them so that a line drawn in the one ink
/// still reads on a dark coat. The rim is part of the style ("lineRim", "lineRimOpacity",
/// "lineRimWidth" in style.json): a soft light edge, strongest against the line and fading out,
/// that hardly shows on a light coat and lifts the fur round the line on a dark one.
/// </summary>
public static class FaceLines
{
    /// <summary>The kinds whose items are drawn on the face: eyes, mouths, eyebrows, cheeks, face marks.</summary>
    public static readonly IReadOnlySet<int> faceKinds = new HashSet<int> { 3, 4, 5, 6, 7 };

    // How far a pixel's colour may be from the ink and still count as the line (sum over the
    // three channels), and how opaque it must be: the soft edge of a line is not the line.
    private const int INK_TOLERANCE = 60;
    private const int INK_MIN_ALPHA = 200;

    // Where the rim is at its full strength, from the line's edge (design pixels).
    private const float RIM_SOLID = 0.55f;

    /// <summary>Whether the layer holds what is drawn on the face, in front of the head.</summary>
    public static bool OnTheFace(LayerType layer) => faceKinds.Contains(layer.Kind) && !layer.Behind;

    public static bool IsInk(ReadOnlySpan<byte> premultiplied, int i, SKColor ink)
    {
        int a = premultiplied[i + 3];
        if (a < INK_MIN_ALPHA)
        {
            return false;
        }
        int r = premultiplied[i] * 255 / a, g = premultiplied[i + 1] * 255 / a, b = premultiplied[i + 2] * 255 / a;
        return Math.Abs(r - ink.Red) + Math.Abs(g - ink.Green) + Math.Abs(b - ink.Blue) <= INK_TOLERANCE;
    }

    /// <summary>
    /// The picture with the rim under its ink lines, or null when the style has no rim or the
    /// picture no ink. <paramref name="whole"/> is the picture drawn on the whole design canvas.
    /// </summary>
    public static SKPicture? WithRim(SKPicture picture, SKBitmap whole, SKRectI content, IReadOnlyDictionary<string, string> style)
    {
        if (!style.TryGetValue("lineRim", out string? rimColour) || !style.TryGetValue("ink", out string? inkColour))
        {
            return null;
        }
        SKColor rim = SKColor.Parse(rimColour);
        SKColor ink = SKColor.Parse(inkColour);
        float opacity = float.Parse(style.GetValueOrDefault("lineRimOpacity", "0.4"), System.Globalization.CultureInfo.InvariantCulture);
        float width = float.Parse(style.GetValueOrDefault("lineRimWidth", "6"), System.Globalization.CultureInfo.InvariantCulture);
        int reach = (int)Math.Ceiling(width);
        var area = new SKRectI(Math.Max(0, content.Left - reach), Math.Max(0, content.Top - reach),
            Math.Min(whole.Width, content.Right + reach), Math.Min(whole.Height, content.Bottom + reach));
        bool[] inkMask = InkMask(whole, area, ink);
        if (!inkMask.Contains(true))
        {
            return null;
        }
        float[] distance = DistanceToInk(inkMask, area.Width, area.Height, reach);
        byte[] rimPixels = new byte[area.Width * area.Height * 4];
        float solid = width * RIM_SOLID;
        for (int i = 0; i < distance.Length; i++)
        {
            float d = distance[i];
            if (d >= width)
            {
                continue;
            }
            float strength = d <= solid ? 1 : (width - d) / (width - solid);
            byte a = (byte)Math.Round(255 * opacity * strength);
            rimPixels[i * 4] = (byte)(rim.Red * a / 255);
            rimPixels[i * 4 + 1] = (byte)(rim.Green * a / 255);
            rimPixels[i * 4 + 2] = (byte)(rim.Blue * a / 255);
            rimPixels[i * 4 + 3] = a;
        }
        using var recorder = new SKPictureRecorder();
        SKCanvas canvas = recorder.BeginRecording(picture.CullRect);
        var info = new SKImageInfo(area.Width, area.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (SKImage rimImage = SKImage.FromPixelCopy(info, rimPixels))
        {
            canvas.DrawImage(rimImage, area.Left, area.Top, new SKSamplingOptions(SKFilterMode.Nearest), null);
        }
        canvas.DrawPicture(picture);
        return recorder.EndRecording();
    }

    /// <summary>
    /// Every pixel's distance to the nearest ink pixel, up to <paramref name="reach"/> (farther
    /// ones get float.MaxValue), by stamping a disc at each ink pixel on a line's edge (a pixel
    /// inside a line gives nothing its neighbours do not).
    /// </summary>
    public static float[] DistanceToInk(bool[] inkMask, int width, int height, int reach)
    {
        float[] distance = new float[width * height];
        Array.Fill(distance, float.MaxValue);
        bool InkAt(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && inkMask[y * width + x];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (!inkMask[y * width + x])
                {
                    continue;
                }
                distance[y * width + x] = 0;
                if (InkAt(x - 1, y) && InkAt(x + 1, y) && InkAt(x, y - 1) && InkAt(x, y + 1))
                {
                    continue;
                }
                for (int dy = -reach; dy <= reach; dy++)
                {
                    int ry = y + dy;
                    if (ry < 0 || ry >= height)
                    {
                        continue;
                    }
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int rx = x + dx;
                        if (rx >= 0 && rx < width)
                        {
                            ref float kept = ref distance[ry * width + rx];
                            kept = Math.Min(kept, MathF.Sqrt(dx * dx + dy * dy));
                        }
                    }
                }
            }
        }
        return distance;
    }

    /// <summary>Which pixels of a region of a whole-canvas picture are ink.</summary>
    public static bool[] InkMask(SKBitmap whole, SKRectI area, SKColor ink)
    {
        ReadOnlySpan<byte> pixels = whole.GetPixelSpan();
        bool[] mask = new bool[area.Width * area.Height];
        for (int y = 0; y < area.Height; y++)
        {
            for (int x = 0; x < area.Width; x++)
            {
                mask[y * area.Width + x] = IsInk(pixels, (area.Top + y) * whole.RowBytes + (area.Left + x) * 4, ink);
            }
        }
        return mask;
    }
}
