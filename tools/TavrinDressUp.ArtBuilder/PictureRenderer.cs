/*
 * Draws a picture on the full design canvas to measure it, then draws it again cropped to what is
 * visible and saves that. Between the two passes face layers may gain a rim, and backgrounds are
 * checked for full cover and central placing. After the crop is saved, recolourable layers get a
 * mask and backgrounds get their two side pictures. The parsed SVG travels on inside the returned
 * RenderedPicture, so it stays undisposed on success and is disposed before each error thrown
 * here.
 */
using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>Renders an item's picture source and writes its trimmed PNG.</summary>
public static class PictureRenderer
{
    public static RenderedPicture Render(PictureSource source, ItemTable items, string outputFolder)
    {
        SvgPicture svg = SvgPicture.Parse(source.File, source.Text(), ArtCanvas.WIDTH, ArtCanvas.HEIGHT);
        SKRectI content;
        int seeThrough;
        SKPicture? withRim = null;
        var canvas = new SKRectI(0, 0, ArtCanvas.WIDTH, ArtCanvas.HEIGHT);
        // This full-size bitmap is needed only for measuring and for making the rim, so it is
        // released before the next one is drawn.
        using (SKBitmap whole = Bitmaps.Draw(svg.Picture, canvas))
        {
            content = PixelBounds.Of(whole);
            // Counted for backgrounds only; zero elsewhere, since other layers may be transparent.
            seeThrough = source.Layer.FullCanvas ? PixelBounds.CountNotOpaque(whole) : 0;
            if (FaceLines.OnTheFace(source.Layer) && !content.IsEmpty)
            {
                withRim = FaceLines.WithRim(svg.Picture, whole, content, source.Values);
            }
        }
        // The rim can reach past the lines it surrounds, so the bounds are taken again from the
        // rimmed picture; the earlier ones could crop it.
        if (withRim != null)
        {
            using SKBitmap rimmed = Bitmaps.Draw(withRim, canvas);
            content = PixelBounds.Of(rimmed);
        }
        if (content.IsEmpty)
        {
            svg.Dispose();
            throw new ArtBuildException(source.File, $"item {source.Number} of layer {source.Layer.Folder} draws nothing");
        }
        // The item's own place if the table has one, else the layer's default. For a background
        // the two must be equal.
        SKPointI anchor = items.Anchor(source.Layer, source.Number);
        if (source.Layer.FullCanvas && (seeThrough > 0 || anchor != source.Layer.DefaultAnchor))
        {
            svg.Dispose();
            throw new ArtBuildException(source.File, seeThrough > 0
                ? $"background {source.Number} leaves {seeThrough} pixels of the canvas not fully covered: a background paints every pixel, out to the edges"
                : $"background {source.Number} has a place of its own: a background is the whole canvas, centred on it");
        }
        var rendered = new RenderedPicture(source, svg, content, anchor, withRim);
        using SKBitmap trimmed = Bitmaps.Draw(rendered.Picture, rendered.Region);
        Bitmaps.SavePng(trimmed, Path.Combine(outputFolder, source.Layer.PicturePath(source.Number) + ".png"));
        // The mask needs the ink colour to tell outline from fabric, so a source without an "ink"
        // value gets none.
        if (Recolouring.IsRecolourable(source.Layer) && source.Values.TryGetValue("ink", out string? ink))
        {
            using SKBitmap straight = Straight(trimmed);
            Recolouring.WriteMask(straight, source.Layer.PicturePath(source.Number), outputFolder, SKColor.Parse(ink), source.Layer.Kind);
        }
        if (source.Layer.FullCanvas)
        {
            WriteSides(source, svg, outputFolder);
        }
        return rendered;
    }

    // The picture's colours as drawn (not multiplied by their alpha), for working out its fabric.
    private static SKBitmap Straight(SKBitmap picture)
    {
        // ReadPixels converts to the format of the target bitmap, here unpremultiplied. A red of
        // 200 at half alpha is held as about 100 when premultiplied, and would be taken for a
        // darker shade of the fabric.
        var straight = new SKBitmap(new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using SKPixmap source = picture.PeekPixels();
        source.ReadPixels(straight.Info, straight.GetPixels(), straight.RowBytes);
        return straight;
    }

    // A background's scene goes on past the canvas: what it draws there is shown at the sides
    // of a wider window, so it must be all there, every pixel opaque.
    private static void WriteSides(PictureSource source, SvgPicture svg, string outputFolder)
    {
        // Both strips have the canvas's height: the left one runs from -SIDE_WIDTH to 0, the right
        // one from WIDTH to WIDTH + SIDE_WIDTH, so each meets the canvas without gap or overlap.
        foreach ((string side, int left) in new[] { ("left", -ArtCanvas.SIDE_WIDTH), ("right", ArtCanvas.WIDTH) })
        {
            using SKBitmap bitmap = Bitmaps.Draw(svg.Picture, new SKRectI(left, 0, left + ArtCanvas.SIDE_WIDTH, ArtCanvas.HEIGHT));
            int seeThrough = PixelBounds.CountNotOpaque(bitmap);
            if (seeThrough > 0)
            {
                // The exception passes straight through Render, which then returns no owner for
                // the SVG, so it is released here.
                svg.Dispose();
                throw new ArtBuildException(source.File,
                    $"background {source.Number} leaves {seeThrough} pixels of its {side} side not fully covered: a background paints on {ArtCanvas.SIDE_WIDTH} pixels beyond each side of the canvas, for wider windows");
            }
            Bitmaps.SavePng(bitmap, Path.Combine(outputFolder, source.Layer.SidePicturePath(source.Number, side) + ".png"));
        }
    }
}
