using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// Draws cameras again and again into one off-screen target of a fixed size and reads each
/// picture back as 8-bit RGB. Keeping the target and the read-back buffer between pictures
/// makes a recording cost a draw and a read per frame, not a new target each time. A picture
/// read at once waits for the device to finish drawing it; one read a frame later, when it
/// has, costs only the copy.
/// </summary>
public sealed class CameraGrabber : IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly RenderTarget2D target;
    private Color[]? pixels;

    public CameraGrabber(SceneRenderer renderer, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A capture needs a positive size.");
        }
        this.renderer = renderer;
        target = new RenderTarget2D(renderer.Device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24);
    }

    public int Width => target.Width;

    public int Height => target.Height;

    /// <summary>
    /// What the camera sees now, rows from the top: written into <paramref name="into"/> when
    /// it is a buffer of the picture's size (a recording reuses its frames' buffers, so it
    /// makes no garbage), otherwise into a new one.
    /// </summary>
    public byte[] Grab(Camera camera, byte[]? into = null)
    {
        Draw(camera);
        return Read(into);
    }

    /// <summary>Draws what the camera sees now into the target, over the picture drawn before, which must have been read if it was wanted.</summary>
    public void Draw(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        renderer.RenderCameraInto(camera, target);
    }

    /// <summary>The picture last drawn, rows from the top, into <paramref name="into"/> when it is a buffer of its size.</summary>
    public byte[] Read(byte[]? into = null)
    {
        // Made on the first read: a grabber read only through ReadRgba never needs it.
        pixels ??= new Color[Width * Height];
        target.GetData(pixels);
        return SceneRenderer.ToRgb(pixels, into);
    }

    /// <summary>
    /// The picture last drawn as the device holds it, rows from the top, into
    /// <paramref name="pixels"/> of exactly <c>Width × Height</c> (into any other buffer the
    /// device's read goes through a whole picture's array of its own): a caller that keeps its
    /// buffer takes large pictures now and then without leaving arrays behind.
    /// </summary>
    public void ReadPixels(Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != Width * Height)
        {
            throw new ArgumentException($"A picture of {Width}×{Height} reads into {Width * Height} pixels, not {pixels.Length}.", nameof(pixels));
        }
        target.GetData(pixels);
    }

    public void Dispose() => target.Dispose();
}
