using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Platform;

/// <summary>
/// A still picture of a camera's view, 8-bit RGB rows from the top, and its PNG. A picture of the
/// design size is 6 MB of RGB read from 8 MB of RGBA, and its PNG a megabyte or two: made as new
/// arrays on every save they were left to the collector, which kept their memory long after.
/// So the pixels are read into one buffer kept for the next picture of the size and turned into
/// RGB where they lie, and the PNG is written through streams kept likewise. The picture is
/// taken on the main thread and used before the next is taken; Dispose lets the next one have
/// the buffer.
/// </summary>
public sealed class StillPicture : IDisposable
{
    // Kept from one picture to the next: they grow to the size of one PNG and stay there. One
    // set a thread: the game takes its pictures on its main thread, and test runs on threads of
    // their own side by side.
    [ThreadStatic]
    private static MemoryStream? png;
    [ThreadStatic]
    private static MemoryStream? compressed;

    // The pixels of the last picture taken from the device, for the next of the same size.
    [ThreadStatic]
    private static Color[]? kept;
    [ThreadStatic]
    private static bool isKeptInUse;

    private readonly Color[]? pixels;
    private readonly byte[]? drawn;
    private readonly bool isKept;
    private bool isDisposed;

    private StillPicture(Color[]? pixels, byte[]? drawn, bool isKept, int width, int height)
    {
        this.pixels = pixels;
        this.drawn = drawn;
        this.isKept = isKept;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The picture's pixels, RGB rows from the top.</summary>
    public ReadOnlySpan<byte> Rgb
    {
        get
        {
            ObjectDisposedException.ThrowIf(isDisposed, this);
            int length = Width * Height * 3;
            return pixels != null ? MemoryMarshal.AsBytes(pixels.AsSpan())[..length] : drawn.AsSpan(0, length);
        }
    }

    /// <summary>
    /// What the camera sees now at this size: read from the graphics device, or drawn by the
    /// <see cref="StageRenderer"/> of the camera's runtime where one stands in for the device.
    /// </summary>
    public static StillPicture Render(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.Runtime.Services.Get<StageRenderer>() is { } stand)
        {
            return new StillPicture(null, stand.Render(camera, width, height, null), false, width, height);
        }
        SceneRenderer renderer = camera.Runtime.Services.Get<SceneRenderer>()
            ?? throw new InvalidOperationException("Rendering a camera needs a graphics device; the headless host has none.");
        // A picture still in use (none in the game's own flow) has its buffer; this one gets a new one.
        bool isKeptFree = !isKeptInUse;
        Color[] rgba = isKeptFree && kept?.Length == width * height ? kept : new Color[width * height];
        // The target is the device's memory, let go at once: a still is taken now and then.
        using (var grabber = new CameraGrabber(renderer, width, height))
        {
            grabber.Draw(camera);
            grabber.ReadPixels(rgba);
        }
        DropAlpha(MemoryMarshal.AsBytes(rgba.AsSpan()), width * height);
        if (isKeptFree)
        {
            kept = rgba;
            isKeptInUse = true;
        }
        return new StillPicture(rgba, null, isKeptFree, width, height);
    }

    /// <summary>
    /// The picture as PNG, the bytes <see cref="PngEncoder.EncodeRgb"/> makes, in a buffer that the
    /// next picture's PNG writes over: use it (write it out, or copy it) before encoding another.
    /// </summary>
    public ReadOnlyMemory<byte> EncodePng()
    {
        MemoryStream output = png ??= new MemoryStream();
        output.SetLength(0);
        PngEncoder.WriteRgb(Rgb, Width, Height, output, compressed ??= new MemoryStream());
        return new ReadOnlyMemory<byte>(output.GetBuffer(), 0, (int)output.Length);
    }

    /// <summary>Whether this thread keeps buffers for its next picture.</summary>
    internal static bool IsKeeping => png != null || compressed != null || kept != null;

    /// <summary>
    /// Lets this thread's kept buffer and PNG streams go (the buffer not while a picture is in
    /// use), for a player who has stopped taking pictures: the next picture makes them again.
    /// Whether any was kept.
    /// </summary>
    public static bool LetGoOfKept()
    {
        bool wasKept = png != null || compressed != null || (kept != null && !isKeptInUse);
        png = null;
        compressed = null;
        if (!isKeptInUse)
        {
            kept = null;
        }
        return wasKept;
    }

    public void Dispose()
    {
        if (!isDisposed && isKept)
        {
            isKeptInUse = false;
        }
        if (!isDisposed && pixels != null)
        {
            // The device's target and the compressor's state are let go by now.
            Engine.Resources.NativeHeap.GiveBackFreePages();
        }
        isDisposed = true;
    }

    /// <summary>
    /// RGBA pixels turned into RGB in the same buffer, front to back: each pixel's three bytes land
    /// at or before where its four were read, so nothing is overwritten before it is read.
    /// </summary>
    internal static void DropAlpha(Span<byte> rgba, int pixelCount)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pixelCount, rgba.Length / 4);
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            // Four pixels at a time: the store's sixteen bytes end before the next load begins.
            ref byte start = ref MemoryMarshal.GetReference(rgba);
            Vector128<byte> dropAlpha = Vector128.Create((byte)0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 13, 14, 0, 0, 0, 0);
            for (; i + 6 <= pixelCount; i += 4)
            {
                Vector128.Shuffle(Vector128.LoadUnsafe(ref start, (nuint)(i * 4)), dropAlpha).StoreUnsafe(ref start, (nuint)(i * 3));
            }
        }
        for (; i < pixelCount; i++)
        {
            rgba[i * 3] = rgba[i * 4];
            rgba[i * 3 + 1] = rgba[i * 4 + 1];
            rgba[i * 3 + 2] = rgba[i * 4 + 2];
        }
    }
}
