using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Platform;

/// <summary>
/// Renders what a camera sees into a picture of its own size (8-bit RGB, rows from the top),
/// for the still captures and the frames of the animation recorder.
/// </summary>
public static class StageCapture
{
    /// <summary>
    /// The graphics device does the work; a headless test run has none and puts its own
    /// drawing of the scene here.
    /// </summary>
    public static Func<Camera, int, int, byte[]> render = (camera, width, height) => camera.RenderToRgb(width, height);

    public static byte[] Render(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return render(camera, width, height);
    }
}
