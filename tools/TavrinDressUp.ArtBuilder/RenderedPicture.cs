using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// A picture after rendering: the vector picture on the design canvas, where its content lies,
/// and the region of the canvas its PNG holds. The region is centred on the picture's anchor,
/// because the stage centres every sprite on its layer's place; a background's region is the
/// whole canvas.
/// </summary>
public sealed class RenderedPicture : IDisposable
{
    private readonly SvgPicture svg;
    private readonly SKPicture? drawn;

    /// <summary>A rendered source; <paramref name="drawn"/> is what the build made of it, when that is more than the SVG (the rim under face lines).</summary>
    public RenderedPicture(PictureSource source, SvgPicture svg, SKRectI content, SKPointI anchor, SKPicture? drawn = null)
    {
        Source = source;
        this.svg = svg;
        this.drawn = drawn;
        Content = content;
        Anchor = anchor;
        if (source.Layer.FullCanvas)
        {
            Region = new SKRectI(0, 0, ArtCanvas.WIDTH, ArtCanvas.HEIGHT);
            return;
        }
        int halfWidth = Math.Max(anchor.X - content.Left, content.Right - anchor.X) + ArtCanvas.PADDING;
        int halfHeight = Math.Max(anchor.Y - content.Top, content.Bottom - anchor.Y) + ArtCanvas.PADDING;
        Region = new SKRectI(anchor.X - halfWidth, anchor.Y - halfHeight, anchor.X + halfWidth, anchor.Y + halfHeight);
    }

    public PictureSource Source { get; }

    public SKPicture Picture => drawn ?? svg.Picture;

    public SKRectI Content { get; }

    public SKPointI Anchor { get; }

    public SKRectI Region { get; }

    public void Dispose()
    {
        drawn?.Dispose();
        svg.Dispose();
    }
}
