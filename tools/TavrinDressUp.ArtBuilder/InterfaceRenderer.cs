using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// Renders an interface picture at its own size, the one its SVG declares, untrimmed: the game
/// lays these out by rectangles, so the picture's size is part of its design. A picture that
/// stretches by its middle says so on its root element, data-border="left bottom right top" in
/// pixels, and gets the sidecar the game's loader reads: &lt;path&gt;.meta.json {"border":[l,b,r,t]}.
/// </summary>
public static partial class InterfaceRenderer
{
    public static void Render(InterfaceSource source, string outputFolder)
    {
        string text = source.Text();
        using SvgPicture svg = SvgPicture.Parse(source.File, text, 0, 0);
        SKRect size = svg.Picture.CullRect;
        int width = (int)Math.Round(size.Width), height = (int)Math.Round(size.Height);
        if (width <= 0 || height <= 0 || Math.Abs(size.Width - width) > 0.01f || Math.Abs(size.Height - height) > 0.01f)
        {
            throw new ArtBuildException(source.File, $"{source.Path}: an interface picture is drawn on whole pixels, not on {size.Width}x{size.Height}");
        }
        if (PopupPictures.IsPopupPicture(source.Path) && width != PopupPictures.WIDTH)
        {
            throw new ArtBuildException(source.File, $"{source.Path}: a popup's picture is drawn {PopupPictures.WIDTH} pixels wide, not {width}");
        }
        int[]? border = Border(source, text, width, height);
        using SKBitmap bitmap = Bitmaps.Draw(svg.Picture, new SKRectI(0, 0, width, height));
        if (PixelBounds.Of(bitmap).IsEmpty)
        {
            throw new ArtBuildException(source.File, $"{source.Path} draws nothing");
        }
        string file = Path.Combine(outputFolder, source.Path);
        Bitmaps.SavePng(bitmap, file + ".png");
        if (border != null)
        {
            File.WriteAllText(file + ".meta.json", JsonSerializer.Serialize(new { border }));
        }
    }

    /// <summary>The stretch edges of a picture, or none; edges that leave no middle are a fault.</summary>
    public static int[]? Border(InterfaceSource source, string text, int width, int height)
    {
        Match root = RootTag().Match(text);
        Match declared = root.Success ? BorderAttribute().Match(root.Value) : Match.Empty;
        if (!declared.Success)
        {
            return null;
        }
        string[] parts = declared.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var border = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out border[i]))
            {
                throw new ArtBuildException(source.File, $"{source.Path}: data-border is four whole numbers, left bottom right top");
            }
        }
        if (border.Length != 4)
        {
            throw new ArtBuildException(source.File, $"{source.Path}: data-border is four whole numbers, left bottom right top");
        }
        if (border[0] + border[2] >= width || border[1] + border[3] >= height)
        {
            throw new ArtBuildException(source.File, $"{source.Path}: the border {string.Join(' ', border)} leaves no middle to stretch in {width}x{height}");
        }
        return border;
    }

    [GeneratedRegex(@"<svg\b[^>]*>")]
    private static partial Regex RootTag();

    [GeneratedRegex(@"\bdata-border=""([^""]*)""")]
    private static partial Regex BorderAttribute();
}
