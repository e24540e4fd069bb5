/*
 * Scans the alpha bytes of a bitmap, either for the rectangle to crop to or for the number of
 * pixels that let something show through. Both methods read the raw pixel memory and expect four
 * bytes per pixel with alpha last.
 */
using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>Where a bitmap's visible pixels are.</summary>
public static class PixelBounds
{
    /// <summary>The smallest rectangle holding every pixel that is not fully transparent; empty when none is.</summary>
    public static SKRectI Of(SKBitmap bitmap)
    {
        ReadOnlySpan<byte> pixels = bitmap.GetPixelSpan();
        int width = bitmap.Width;
        int rowBytes = bitmap.RowBytes;
        // Start values outside the bitmap, so the first visible row replaces them all; top staying
        // at -1 means nothing was found.
        int left = width, top = -1, right = -1, bottom = -1;
        for (int y = 0; y < bitmap.Height; y++)
        {
            // A row in memory may be longer than its pixels, so rows are stepped by rowBytes but
            // only width * 4 bytes are read.
            ReadOnlySpan<byte> row = pixels.Slice(y * rowBytes, width * 4);
            int first = -1, last = -1;
            for (int x = 0; x < width; x++)
            {
                if (row[x * 4 + 3] != 0)
                {
                    first = x;
                    break;
                }
            }
            if (first < 0)
            {
                continue;
            }
            // Searching inwards from the right skips the middle of the row. It ends at first at
            // the latest, which is known to be visible.
            for (int x = width - 1; x >= first; x--)
            {
                if (row[x * 4 + 3] != 0)
                {
                    last = x;
                    break;
                }
            }
            top = top < 0 ? y : top;
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, last);
        }
        // Right and bottom are exclusive: visible columns 2 to 5 and rows 1 to 3 give (2, 1, 6,
        // 4), 4 wide and 3 high.
        return top < 0 ? SKRectI.Empty : new SKRectI(left, top, right + 1, bottom + 1);
    }

    /// <summary>How many pixels are not fully opaque.</summary>
    public static int CountNotOpaque(SKBitmap bitmap)
    {
        ReadOnlySpan<byte> pixels = bitmap.GetPixelSpan();
        int count = 0;
        for (int y = 0; y < bitmap.Height; y++)
        {
            ReadOnlySpan<byte> row = pixels.Slice(y * bitmap.RowBytes, bitmap.Width * 4);
            for (int x = 3; x < row.Length; x += 4)
            {
                // Even an alpha of 254 counts as not opaque.
                count += row[x] == 255 ? 0 : 1;
            }
        }
        return count;
    }
}
