using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>Renders an item's picture source and writes its trimmed PNG.</summary>
public static class PictureRenderer
{
    public static RenderedPicture Render(PictureSource source, ItemTable items, string outputFolder)
    {
        SvgPicture svg = SvgPicture.Parse(source.File, source.Text(), ArtCanvas.WIDTH, ArtCanvas.HEIGHT);
        SKRectI content;
        using (SKBitmap whole = Bitmaps.Draw(svg.Picture, new SKRectI(0, 0, ArtCanvas.WIDTH, ArtCanvas.HEIGHT)))
        {
            content = PixelBounds.Of(whole);
        }
        if (content.IsEmpty)
        {
            svg.Dispose();
            throw new ArtBuildException(source.File, $"item {source.Number} of layer {source.Layer.Folder} draws nothing");
        }
        var rendered = new RenderedPicture(source, svg, content, items.Anchor(source.Layer, source.Number));
        using SKBitmap trimmed = Bitmaps.Draw(svg.Picture, rendered.Region);
        Bitmaps.SavePng(trimmed, Path.Combine(outputFolder, source.Layer.PicturePath(source.Number) + ".png"));
        return rendered;
    }
}
