using SkiaSharp;
using Svg.Skia;

namespace TavrinDressUp.ArtBuilder;

/// <summary>An SVG source turned into a Skia picture, kept with the SVG object that owns it.</summary>
public sealed class SvgPicture : IDisposable
{
    private readonly SKSvg svg;

    private SvgPicture(SKSvg svg, SKPicture picture)
    {
        this.svg = svg;
        Picture = picture;
    }

    public SKPicture Picture { get; }

    /// <summary>Reads an SVG that must be drawn on width x height (0 x 0: any size).</summary>
    public static SvgPicture Parse(string file, string text, int width, int height)
    {
        var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(text);
        }
        catch (Exception e) when (e is System.Xml.XmlException or InvalidOperationException or ArgumentException or FormatException)
        {
            svg.Dispose();
            throw new ArtBuildException(file, $"not readable SVG: {e.Message}");
        }
        if (picture == null)
        {
            svg.Dispose();
            throw new ArtBuildException(file, "not readable SVG");
        }
        bool anySize = width == 0 && height == 0;
        if (!anySize && ((int)Math.Round(picture.CullRect.Width) != width || (int)Math.Round(picture.CullRect.Height) != height))
        {
            svg.Dispose();
            throw new ArtBuildException(file, $"drawn on {picture.CullRect.Width}x{picture.CullRect.Height}, not on the {width}x{height} it is meant for");
        }
        return new SvgPicture(svg, picture);
    }

    public void Dispose() => svg.Dispose();
}
