using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// An item's icon made from its own pictures: its layers drawn in their stage order, the whole
/// centred in the cell and scaled to fill it, never enlarged (so outlines keep the weight they
/// have on the stage). A pair drawn on both sides of the face with nothing between, such as
/// eyes or cheeks, is moved together first: the empty middle would only make the pair tiny.
/// </summary>
public static class IconComposer
{
    public const int SIZE = 128;
    public const int MARGIN = 7;
    public const float MAX_ENLARGEMENT = 1f;

    // What is left between the two halves of a pair once they are moved together.
    private const int PAIR_GAP = 26;

    // A background's icon is a rounded tile of its middle, where the cat stands: a whole
    // portrait canvas would shrink to a thin strip.
    private static readonly SKRect backgroundMiddle = SKRect.Create(60, 560, 960, 960);
    private const int TILE_INSET = 6;
    private const float TILE_RADIUS = 18;
    private const float TILE_OUTLINE = 4;

    public static SKBitmap Compose(IReadOnlyList<RenderedPicture> layers)
    {
        SKRectI content = layers.Select(l => l.Content).Aggregate(SKRectI.Union);
        // A higher layer type lies further back on the stage.
        var ordered = layers.OrderByDescending(l => l.Source.Layer.Seq).ToList();
        (int emptyLeft, int emptyRight) = EmptyMiddle(ordered, content);
        int shift = Math.Max(0, (emptyRight - emptyLeft - PAIR_GAP) / 2);
        var drawn = shift > 0 ? new SKRectI(content.Left + shift, content.Top, content.Right - shift, content.Bottom) : content;

        float inner = SIZE - 2 * MARGIN;
        float scale = Math.Min(MAX_ENLARGEMENT, Math.Min(inner / drawn.Width, inner / drawn.Height));
        SKBitmap icon = Bitmaps.NewTransparent(SIZE, SIZE);
        using var canvas = new SKCanvas(icon);
        canvas.Translate(SIZE / 2f, SIZE / 2f);
        canvas.Scale(scale);
        canvas.Translate(-(drawn.Left + drawn.Right) / 2f, -(drawn.Top + drawn.Bottom) / 2f);
        if (shift == 0)
        {
            Draw(canvas, ordered);
            return icon;
        }
        int middle = (emptyLeft + emptyRight) / 2;
        DrawPart(canvas, ordered, new SKRect(content.Left - 1, content.Top - 1, middle, content.Bottom + 1), shift);
        DrawPart(canvas, ordered, new SKRect(middle, content.Top - 1, content.Right + 1, content.Bottom + 1), -shift);
        return icon;
    }

    private static void DrawPart(SKCanvas canvas, List<RenderedPicture> layers, SKRect part, int shift)
    {
        canvas.Save();
        canvas.Translate(shift, 0);
        canvas.ClipRect(part);
        Draw(canvas, layers);
        canvas.Restore();
    }

    private static void Draw(SKCanvas canvas, List<RenderedPicture> layers)
    {
        foreach (RenderedPicture layer in layers)
        {
            canvas.DrawPicture(layer.Picture);
        }
    }

    /// <summary>The empty columns around the canvas's centre line, or (0, 0) when it is drawn on.</summary>
    private static (int Left, int Right) EmptyMiddle(List<RenderedPicture> layers, SKRectI content)
    {
        const int centre = ArtCanvas.WIDTH / 2;
        if (content.Left >= centre || content.Right <= centre)
        {
            return (0, 0);
        }
        using SKBitmap whole = Bitmaps.NewTransparent(content.Width, content.Height);
        using (var canvas = new SKCanvas(whole))
        {
            canvas.Translate(-content.Left, -content.Top);
            Draw(canvas, layers);
        }
        ReadOnlySpan<byte> pixels = whole.GetPixelSpan();
        bool[] drawnOn = new bool[whole.Width];
        for (int y = 0; y < whole.Height; y++)
        {
            for (int x = 0; x < whole.Width; x++)
            {
                drawnOn[x] |= pixels[y * whole.RowBytes + x * 4 + 3] != 0;
            }
        }
        bool IsEmpty(int x) => !drawnOn[x - content.Left];
        if (!IsEmpty(centre))
        {
            return (0, 0);
        }
        int left = centre, right = centre;
        while (left > content.Left && IsEmpty(left - 1))
        {
            left--;
        }
        while (right < content.Right - 1 && IsEmpty(right + 1))
        {
            right++;
        }
        return (left, right + 1);
    }

    /// <summary>The icon of a background: the middle of its canvas in a rounded, outlined tile.</summary>
    public static SKBitmap BackgroundTile(RenderedPicture background, SKColor ink)
    {
        SKBitmap icon = Bitmaps.NewTransparent(SIZE, SIZE);
        using var canvas = new SKCanvas(icon);
        var tile = SKRect.Create(TILE_INSET, TILE_INSET, SIZE - 2 * TILE_INSET, SIZE - 2 * TILE_INSET);
        using (var shape = new SKRoundRect(tile, TILE_RADIUS))
        {
            canvas.Save();
            canvas.ClipRoundRect(shape, SKClipOperation.Intersect, true);
            canvas.Translate(tile.Left, tile.Top);
            canvas.Scale(tile.Width / backgroundMiddle.Width);
            canvas.Translate(-backgroundMiddle.Left, -backgroundMiddle.Top);
            canvas.DrawPicture(background.Picture);
            canvas.Restore();
            using var outline = new SKPaint { Color = ink, IsAntialias = true, IsStroke = true, StrokeWidth = TILE_OUTLINE };
            canvas.DrawRoundRect(shape, outline);
        }
        return icon;
    }
}
