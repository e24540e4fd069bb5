using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Platform;

/// <summary>
/// A drawing of the camera's view that stands in for the graphics device, given as a service of
/// one runtime (a headless test run). The fourth argument is a buffer of an earlier picture that
/// may be filled instead of a new one.
/// </summary>
public sealed class StageRenderer(Func<Camera, int, int, byte[]?, byte[]> render)
{
    public Func<Camera, int, int, byte[]?, byte[]> Render { get; } = render ?? throw new ArgumentNullException(nameof(render));
}
