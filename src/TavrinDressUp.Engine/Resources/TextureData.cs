using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// A picture's pixels, kept as premultiplied RGBA until a graphics device asks for them; the
/// headless host never uploads and only needs the size. A picture loaded from one of the
/// game's own PNG files knows its size at once and has its pixels decoded on a worker, so a
/// scene that loads dozens of pictures has them decoded side by side while it builds; the
/// first use of the pixels waits for them.
/// </summary>
public sealed class TextureData : IDisposable
{
    private byte[]? pixels;
    private Task<Decoded>? pending;
    private readonly object pendingGate = new();
    private Texture2D? texture;

    private readonly record struct Decoded(byte[] Pixels, Microsoft.Xna.Framework.Rectangle Drawn);

    private TextureData(int width, int height, Task<Decoded> decoding)
    {
        Width = width;
        Height = height;
        pending = decoding;
    }

    public TextureData(int width, int height, byte[] premultipliedRgba)
    {
        if (premultipliedRgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(premultipliedRgba));
        }
        Width = width;
        Height = height;
        pixels = premultipliedRgba;
    }

    public TextureData(Texture2D texture)
    {
        Width = texture.Width;
        Height = texture.Height;
        this.texture = texture;
    }

    public int Width { get; }

    public int Height { get; }

    private readonly Dictionary<Microsoft.Xna.Framework.Rectangle, Microsoft.Xna.Framework.Rectangle> opaqueBounds = new();

    /// <summary>
    /// The smallest rectangle inside a region that holds every pixel that is not fully
    /// transparent (the whole region when the pixels are no longer in memory). Worked out once per
    /// region, while the pixels are still here.
    /// </summary>
    public Microsoft.Xna.Framework.Rectangle OpaqueBounds(Microsoft.Xna.Framework.Rectangle region)
    {
        WaitForPixels();
        lock (opaqueBounds)
        {
            if (opaqueBounds.TryGetValue(region, out Microsoft.Xna.Framework.Rectangle known))
            {
                return known;
            }
            Microsoft.Xna.Framework.Rectangle bounds = pixels != null ? ScanDrawn(pixels, Width, region) : region;
            opaqueBounds[region] = bounds;
            return bounds;
        }
    }

    private static Microsoft.Xna.Framework.Rectangle ScanDrawn(byte[] pixels, int width, Microsoft.Xna.Framework.Rectangle region)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = region.Top; y < region.Bottom; y++)
        {
            for (int x = region.Left; x < region.Right; x++)
            {
                if (pixels[(y * width + x) * 4 + 3] != 0)
                {
                    // Plain comparisons: this runs for every pixel of a full-screen picture.
                    if (x < minX)
                    {
                        minX = x;
                    }
                    if (x > maxX)
                    {
                        maxX = x;
                    }
                    if (y < minY)
                    {
                        minY = y;
                    }
                    maxY = y;
                }
            }
        }
        return maxX < 0 ? new Microsoft.Xna.Framework.Rectangle(region.Center.X, region.Center.Y, 0, 0)
            : new Microsoft.Xna.Framework.Rectangle(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    // A damaged file whose header was sound shows as nothing: its pixels stay transparent.
    private void WaitForPixels()
    {
        if (Volatile.Read(ref pending) == null)
        {
            return;
        }
        lock (pendingGate)
        {
            if (pending == null)
            {
                return;
            }
            try
            {
                Decoded decoded = pending.GetAwaiter().GetResult();
                pixels = decoded.Pixels;
                lock (opaqueBounds)
                {
                    opaqueBounds[new Microsoft.Xna.Framework.Rectangle(0, 0, Width, Height)] = decoded.Drawn;
                }
            }
            catch (InvalidDataException e)
            {
                Diagnostics.Log.Info($"A picture could not be read: {e.Message}");
                pixels = new byte[Width * Height * 4];
            }
            Volatile.Write(ref pending, null);
        }
    }

    /// <summary>Decodes a PNG (or any format stb_image reads) and premultiplies its alpha.</summary>
    public static TextureData Decode(Stream stream)
    {
        ImageResult image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new TextureData(image.Width, image.Height, Premultiply(image.Data));
    }

    /// <summary>Decodes a picture file's bytes: the game's own PNGs by the fast path, anything else by stb_image.</summary>
    public static TextureData Decode(byte[] file)
    {
        if (PngDecoder.TryDecode(file, out int width, out int height, out byte[] rgba))
        {
            return new TextureData(width, height, Premultiply(rgba));
        }
        using var stream = new MemoryStream(file, writable: false);
        return Decode(stream);
    }

    private static byte[] Premultiply(byte[] data)
    {
        // Sprites are blended as premultiplied colour; PNG files store straight alpha.
        for (int i = 0; i < data.Length; i += 4)
        {
            int a = data[i + 3];
            if (a == 255)
            {
                continue;
            }
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }
        return data;
    }

    public static TextureData Load(string path)
    {
        // A failed early decode is thrown here, as a late one would be.
        return prefetched.TryTake(path, out TextureData? early) ? early : FromFile(path);
    }

    // The game's own PNGs start decoding on a worker, with their drawn part worked out there
    // too while the pixels are at hand; any other file is decoded here.
    private static TextureData FromFile(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (PngDecoder.ReadHeader(file) is { IsSupported: true } header)
        {
            return new TextureData(header.Width, header.Height, Task.Run(() =>
            {
                PngDecoder.TryDecode(file, out int width, out _, out byte[] rgba);
                byte[] premultiplied = Premultiply(rgba);
                return new Decoded(premultiplied, ScanDrawn(premultiplied, width, new Microsoft.Xna.Framework.Rectangle(0, 0, width, header.Height)));
            }));
        }
        return Decode(file);
    }

    private static readonly Storage.WorkAhead<TextureData> prefetched = new();

    /// <summary>
    /// Starts decoding pictures on worker threads that <see cref="Load"/> will soon ask for, so
    /// that the decoding overlaps the opening of the window. Each early picture is handed out
    /// once; a path that is never loaded only costs its memory.
    /// </summary>
    public static void Prefetch(IEnumerable<string> paths)
    {
        foreach (string path in paths)
        {
            if (File.Exists(path))
            {
                prefetched.Begin(path, () => FromFile(path));
            }
        }
    }

    /// <summary>The texture on the device, made on first use.</summary>
    public Texture2D GetTexture(GraphicsDevice device)
    {
        if (texture == null || texture.IsDisposed)
        {
            WaitForPixels();
            if (pixels == null)
            {
                throw new InvalidOperationException("The picture's pixels were already released.");
            }
            texture = new Texture2D(device, Width, Height, false, SurfaceFormat.Color);
            texture.SetData(pixels);
            // Touch areas fit what is drawn; keep that answer before the pixels go.
            OpaqueBounds(new Microsoft.Xna.Framework.Rectangle(0, 0, Width, Height));
            // Once on the device the copy in memory is no longer needed.
            pixels = null;
        }
        return texture;
    }

    /// <summary>The premultiplied pixels while they are still in memory.</summary>
    public byte[]? Pixels
    {
        get
        {
            WaitForPixels();
            return pixels;
        }
    }

    public void Dispose()
    {
        lock (pendingGate)
        {
            // A decoding still under way finishes on its own; its pixels are dropped.
            pending = null;
        }
        texture?.Dispose();
        texture = null;
        pixels = null;
    }
}
