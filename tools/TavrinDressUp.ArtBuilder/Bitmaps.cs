using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>Drawing Skia pictures into bitmaps and writing them as straight-alpha PNG files.</summary>
public static class Bitmaps
{
    public static SKBitmap NewTransparent(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        return bitmap;
    }

    /// <summary>Draws a picture drawn on the design canvas, showing only the region given.</summary>
    public static SKBitmap Draw(SKPicture picture, SKRectI region)
    {
        SKBitmap bitmap = NewTransparent(region.Width, region.Height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Translate(-region.Left, -region.Top);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    /// <summary>Writes RGBA with straight alpha, which is what the game's loader expects of a PNG.</summary>
    public static void SavePng(SKBitmap bitmap, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var straight = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using SKPixmap source = bitmap.PeekPixels();
        if (!source.ReadPixels(straight.Info, straight.GetPixels(), straight.RowBytes))
        {
            throw new ArtBuildException(path, "the picture's pixels could not be converted");
        }
        using SKData data = straight.Encode(SKEncodedImageFormat.Png, 100);
        using FileStream file = File.Create(path);
        data.SaveTo(file);
    }
}
