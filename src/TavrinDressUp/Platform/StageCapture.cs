using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Platform;

/// <summary>
/// Renders what a camera sees into a picture of its own size (8-bit RGB, rows from the top),
/// for the still captures and the frames of the animation recorder.
/// </summary>
public static class StageCapture
{
    // A recording asks for a picture of the same size a dozen times a second, handing in a
    // buffer each time: its off-screen target is kept. A still comes now and then without one,
    // and its target (8 MB at the design size, and as much again for depth) goes at once.
    private const int KEPT_TARGETS = 1;

    private static readonly List<(SceneRenderer Renderer, CameraGrabber Grabber)> grabbers = new();

    private static readonly Func<Camera, int, int, byte[]?, byte[]> onDevice = RenderOnDevice;

    /// <summary>
    /// Who draws the camera's view: the graphics device, unless the camera's runtime has a
    /// <see cref="StageRenderer"/> among its services (a headless test run has no device and
    /// gives its own drawing of the scene).
    /// </summary>
    private static Func<Camera, int, int, byte[]?, byte[]> RenderFor(Camera camera) =>
        camera.Runtime.Services.Get<StageRenderer>()?.Render ?? onDevice;

    /// <summary>
    /// A picture of the camera's view; <paramref name="reuse"/>, when of the right size, is
    /// written over. A caller that hands a buffer takes more pictures of the size.
    /// </summary>
    public static byte[] Render(Camera camera, int width, int height, byte[]? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return RenderFor(camera)(camera, width, height, reuse);
    }

    /// <summary>
    /// Draws the camera's view now for a frame of a recording; the answer reads it into
    /// <paramref name="into"/>. Read a frame later, the device has finished drawing and the
    /// frame loop waits only for the copy. Only the last frame drawn can be read, and it must
    /// be read before the next is drawn. A drawing put in place of the device's (a test's) is
    /// done at once.
    /// </summary>
    public static PendingFrame Draw(Camera camera, int width, int height, byte[] into)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(into);
        Func<Camera, int, int, byte[]?, byte[]> render = RenderFor(camera);
        if (!ReferenceEquals(render, onDevice))
        {
            return new PendingFrame(null, render(camera, width, height, into));
        }
        CameraGrabber grabber = KeptGrabber(camera, width, height);
        grabber.Draw(camera);
        return new PendingFrame(grabber, into);
    }

    /// <summary>
    /// Makes the off-screen target for frames of this size now, so that the first frame drawn
    /// does not also pay for making it; nothing where no device draws.
    /// </summary>
    public static void Prepare(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (ReferenceEquals(RenderFor(camera), onDevice) && camera.Runtime.Services.Get<SceneRenderer>() != null)
        {
            KeptGrabber(camera, width, height);
        }
    }

    /// <summary>How many off-screen targets are kept for pictures taken again and again.</summary>
    public static int KeptTargets => grabbers.Count;

    /// <summary>
    /// Lets the kept target of this size go (its picture and depth, and the pixels read from
    /// it): its recording is over. The next one makes it again in <see cref="Prepare"/>.
    /// </summary>
    public static void LetGo(int width, int height)
    {
        foreach ((SceneRenderer _, CameraGrabber grabber) in grabbers.Where(g => g.Grabber.Width == width && g.Grabber.Height == height))
        {
            grabber.Dispose();
        }
        grabbers.RemoveAll(g => g.Grabber.Width == width && g.Grabber.Height == height);
    }

    private static byte[] RenderOnDevice(Camera camera, int width, int height, byte[]? reuse)
    {
        SceneRenderer renderer = camera.Runtime.Services.Get<SceneRenderer>()
            ?? throw new InvalidOperationException("Rendering a camera needs a graphics device; the headless host has none.");
        if (reuse == null)
        {
            using var once = new CameraGrabber(renderer, width, height);
            return once.Grab(camera);
        }
        return KeptGrabber(camera, width, height).Grab(camera, reuse);
    }

    private static CameraGrabber KeptGrabber(Camera camera, int width, int height)
    {
        SceneRenderer renderer = camera.Runtime.Services.Get<SceneRenderer>()
            ?? throw new InvalidOperationException("Rendering a camera needs a graphics device; the headless host has none.");
        // Targets of another window's device went with it.
        grabbers.RemoveAll(g => g.Renderer != renderer);
        CameraGrabber? grabber = grabbers.Find(g => g.Grabber.Width == width && g.Grabber.Height == height).Grabber;
        if (grabber == null)
        {
            if (grabbers.Count >= KEPT_TARGETS)
            {
                grabbers[0].Grabber.Dispose();
                grabbers.RemoveAt(0);
            }
            grabber = new CameraGrabber(renderer, width, height);
            grabbers.Add((renderer, grabber));
        }
        return grabber;
    }
}
