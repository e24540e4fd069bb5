using System.Text.Json;
using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// One built interface picture as the game loads it: the PNG and, for a picture that stretches
/// by its middle, the border of its .meta.json (left, bottom, right, top).
/// </summary>
public sealed class InterfacePicture : IDisposable
{
    private InterfacePicture(string path, SKImage image, int[]? border)
    {
        Path = path;
        Image = image;
        Border = border;
    }

    public string Path { get; }

    public SKImage Image { get; }

    public int[]? Border { get; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    public static InterfacePicture? Load(string assets, string path)
    {
        string png = System.IO.Path.Combine(assets, path + ".png");
        if (!File.Exists(png))
        {
            return null;
        }
        using SKBitmap? bitmap = SKBitmap.Decode(png);
        if (bitmap == null)
        {
            return null;
        }
        int[]? border = null;
        string meta = System.IO.Path.Combine(assets, path + ".meta.json");
        if (File.Exists(meta))
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(meta));
            border = doc.RootElement.GetProperty("border").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        }
        return new InterfacePicture(path, SKImage.FromBitmap(bitmap), border);
    }

    public void Dispose() => Image.Dispose();
}
