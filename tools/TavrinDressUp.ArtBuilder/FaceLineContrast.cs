using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// How well the ink lines of each face item stand out from the fur of each cat body: the item is
/// laid on the body's head where it is worn, and every pixel of fur just beside a line (2 to 4
/// design pixels from it, outside the item's own shapes) is compared with the ink by the
/// contrast ratio of their luminances (1:1 to 21:1). An item's contrast on a body is the ratio
/// that three quarters of those pixels reach, so a line that vanishes along a quarter of its
/// length counts as vanishing. Lines that lie only on the item's own shapes (a mouth on its
/// muzzle, a pupil in its eye) do not touch the fur and are not measured.
/// </summary>
public static class FaceLineContrast
{
    /// <summary>What a line needs against the fur beside it.</summary>
    public const double LEAST = 3.0;

    private const float NEAR = 2f;
    private const float FAR = 4.5f;
    private const int OWN_SHAPE_ALPHA = 128;
    private const int SOLID_FUR_ALPHA = 250;

    /// <summary>The contrast of one face item on one cat body; null when its lines nowhere touch that body's fur.</summary>
    public sealed record Measure(RenderedPicture Item, int Cat, double? Ratio);

    public static List<Measure> Of(IReadOnlyList<RenderedPicture> heads, IReadOnlyList<RenderedPicture> items, SKColor ink)
    {
        var measures = new System.Collections.Concurrent.ConcurrentBag<Measure>();
        double inkLuminance = Luminance(ink.Red, ink.Green, ink.Blue);
        Parallel.ForEach(items, item =>
        {
            int reach = (int)Math.Ceiling(FAR);
            var area = new SKRectI(Math.Max(0, item.Content.Left - reach), Math.Max(0, item.Content.Top - reach),
                Math.Min(ArtCanvas.WIDTH, item.Content.Right + reach), Math.Min(ArtCanvas.HEIGHT, item.Content.Bottom + reach));
            using SKBitmap drawn = Bitmaps.Draw(item.Picture, area);
            bool[] inkMask = FaceLines.InkMask(drawn, new SKRectI(0, 0, area.Width, area.Height), ink);
            float[] distance = FaceLines.DistanceToInk(inkMask, area.Width, area.Height, reach);
            ReadOnlySpan<byte> own = drawn.GetPixelSpan();
            var beside = new List<int>();
            for (int i = 0; i < distance.Length; i++)
            {
                if (distance[i] >= NEAR && distance[i] <= FAR && own[i * 4 + 3] < OWN_SHAPE_ALPHA)
                {
                    beside.Add(i);
                }
            }
            foreach (RenderedPicture head in heads)
            {
                using SKBitmap fur = Bitmaps.Draw(head.Picture, area);
                ReadOnlySpan<byte> under = fur.GetPixelSpan();
                var ratios = new List<double>();
                foreach (int i in beside)
                {
                    int p = i * 4;
                    if (under[p + 3] < SOLID_FUR_ALPHA)
                    {
                        continue;
                    }
                    // The item over the fur, both premultiplied; the fur is opaque, so the sum is too.
                    int keep = 255 - own[p + 3];
                    int r = own[p] + under[p] * keep / 255, g = own[p + 1] + under[p + 1] * keep / 255, b = own[p + 2] + under[p + 2] * keep / 255;
                    double l = Luminance(Math.Min(255, r), Math.Min(255, g), Math.Min(255, b));
                    ratios.Add((Math.Max(l, inkLuminance) + 0.05) / (Math.Min(l, inkLuminance) + 0.05));
                }
                double? ratio = null;
                if (ratios.Count > 0)
                {
                    ratios.Sort();
                    ratio = ratios[ratios.Count / 4];
                }
                measures.Add(new Measure(item, head.Source.Number, ratio));
            }
        });
        return measures.OrderBy(m => m.Item.Source.Layer.Seq).ThenBy(m => m.Item.Source.Number).ThenBy(m => m.Cat).ToList();
    }

    /// <summary>The relative luminance of an sRGB colour (0 black to 1 white).</summary>
    public static double Luminance(int r, int g, int b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    private static double Linear(int channel)
    {
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
