namespace TavrinDressUp.Tests.Support;

/// <summary>
/// A screenshot as RGB rows from the top. Software GL draws slightly differently from machine to
/// machine, so pictures are only ever compared by how much they differ, never pixel by pixel.
/// </summary>
public sealed class Picture
{
    private readonly byte[] rgb;

    public Picture(byte[] rgb, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        if (rgb.Length != width * height * 3)
        {
            throw new ArgumentException($"{rgb.Length} bytes are not a {width}×{height} RGB picture.", nameof(rgb));
        }
        this.rgb = rgb;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public PixelBox Whole => new(0, 0, Width, Height);

    public static Picture Load(string pngFile)
    {
        using FileStream stream = File.OpenRead(pngFile);
        var image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlue);
        return new Picture(image.Data, image.Width, image.Height);
    }

    /// <summary>The mean of every channel of every pixel of the box, 0 to 255.</summary>
    public double Brightness(PixelBox box)
    {
        long sum = 0;
        foreach (int i in Pixels(box))
        {
            sum += rgb[i] + rgb[i + 1] + rgb[i + 2];
        }
        return sum / (3.0 * Math.Max(1, box.Width * box.Height));
    }

    /// <summary>The mean red, green and blue of the box, 0 to 255 each.</summary>
    public (double Red, double Green, double Blue) MeanColour(PixelBox box)
    {
        long red = 0, green = 0, blue = 0;
        foreach (int i in Pixels(box))
        {
            red += rgb[i];
            green += rgb[i + 1];
            blue += rgb[i + 2];
        }
        double count = Math.Max(1, box.Width * box.Height);
        return (red / count, green / count, blue / count);
    }

    /// <summary>The mean absolute difference per channel over the box, 0 (same) to 255.</summary>
    public double Difference(Picture other, PixelBox box)
    {
        RequireSameSize(other);
        long sum = 0;
        foreach (int i in Pixels(box))
        {
            sum += Math.Abs(rgb[i] - other.rgb[i]) + Math.Abs(rgb[i + 1] - other.rgb[i + 1]) + Math.Abs(rgb[i + 2] - other.rgb[i + 2]);
        }
        return sum / (3.0 * Math.Max(1, box.Width * box.Height));
    }

    /// <summary>The box around every pixel of <paramref name="within"/> where some channel differs by more than <paramref name="threshold"/>.</summary>
    public PixelBox ChangedBox(Picture other, PixelBox within, int threshold = 24)
    {
        RequireSameSize(other);
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = within.Y; y < within.Bottom; y++)
        {
            for (int x = within.X; x < within.Right; x++)
            {
                if (IsChanged(other, x, y, threshold))
                {
                    left = Math.Min(left, x);
                    top = Math.Min(top, y);
                    right = Math.Max(right, x);
                    bottom = Math.Max(bottom, y);
                }
            }
        }
        return right < 0 ? default : new PixelBox(left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>
    /// The changed pixel nearest to a point: a place to press on a part that was just put on, so
    /// that the press lands on the part itself and not on a gap in its picture.
    /// </summary>
    public (int X, int Y) NearestChanged(Picture other, PixelBox within, (int X, int Y) to, int threshold = 24)
    {
        RequireSameSize(other);
        (int X, int Y) best = (-1, -1);
        long bestDistance = long.MaxValue;
        for (int y = within.Y; y < within.Bottom; y++)
        {
            for (int x = within.X; x < within.Right; x++)
            {
                long d = (long)(x - to.X) * (x - to.X) + (long)(y - to.Y) * (y - to.Y);
                if (d < bestDistance && IsChanged(other, x, y, threshold))
                {
                    bestDistance = d;
                    best = (x, y);
                }
            }
        }
        return best.X < 0 ? throw new InvalidOperationException($"Nothing changed inside {within}.") : best;
    }

    private bool IsChanged(Picture other, int x, int y, int threshold)
    {
        int i = (y * Width + x) * 3;
        return Math.Abs(rgb[i] - other.rgb[i]) > threshold || Math.Abs(rgb[i + 1] - other.rgb[i + 1]) > threshold || Math.Abs(rgb[i + 2] - other.rgb[i + 2]) > threshold;
    }

    private IEnumerable<int> Pixels(PixelBox box)
    {
        int left = Math.Max(0, box.X), right = Math.Min(Width, box.Right);
        int top = Math.Max(0, box.Y), bottom = Math.Min(Height, box.Bottom);
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                yield return (y * Width + x) * 3;
            }
        }
    }

    private void RequireSameSize(Picture other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Width != Width || other.Height != Height)
        {
            throw new ArgumentException($"A {other.Width}×{other.Height} picture cannot be compared with a {Width}×{Height} one.", nameof(other));
        }
    }
}
