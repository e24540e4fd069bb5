using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z: it shows <see cref="OrthographicSize"/> × 2 world
/// units from bottom to top (19.2 by default, the height of the 1920-pixel design canvas at 100
/// pixels per unit) and as much to the sides as the target's shape allows.
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    public bool Enabled { get; set; } = true;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 9.6f;

    /// <summary>Cameras draw from the lowest depth up.</summary>
    public int Depth { get; set; }

    /// <summary>Fill the target with the background colour before drawing.</summary>
    public bool ClearsWithColor { get; set; } = true;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Which object layers (bits 0 to 31) this camera draws.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    /// <summary>
    /// Asked as each window frame is drawn: the fraction of the screen's height, from its bottom,
    /// that an opaque interface panel covers across the whole width. The camera leaves that
    /// strip undrawn in the window (software GL pays for every pixel); pictures taken of the
    /// camera alone are never cut.
    /// </summary>
    public Func<float>? CoveredBelow { get; set; }

    /// <summary>The main camera of the runtime on this thread, or none.</summary>
    public static Camera? Main => Runtime.Current.MainCamera;

    public CameraView ViewFor(Point targetSize)
    {
        Vector3 p = GameObject.Position;
        return new CameraView(new Vector2(p.X, p.Y), OrthographicSize * 2f, targetSize);
    }

    /// <summary>The view onto the screen (the window's drawing area).</summary>
    public CameraView ScreenView => ViewFor(Runtime.ScreenSize);

    public Vector3 ScreenToWorld(Vector2 screen, float z = 0) => ScreenView.ScreenToWorld(screen, z);

    public Vector2 WorldToScreen(Vector3 world) => ScreenView.WorldToScreen(world);

    public bool Draws(GameObject o) => (CullingMask & (1u << (o.Layer & 31))) != 0;

    /// <summary>
    /// Starts reading again, on workers, the full-size pictures of what this camera sees where the
    /// window draws them smaller, so that a capture a moment later (a recording that begins when
    /// the button pressed now is let go) does not wait for them. Without a graphics device, nothing.
    /// </summary>
    public void ReadFullSizeAhead() => Runtime.Services.Get<SceneRenderer>()?.ReadFullSizeAhead(this);

    /// <summary>
    /// Draws what this camera sees into an off-screen target of the given size and returns its
    /// pixels as 8-bit RGB, rows from top to bottom.
    /// </summary>
    public byte[] RenderToRgb(int width, int height)
    {
        SceneRenderer renderer = Runtime.Services.Get<SceneRenderer>()
            ?? throw new InvalidOperationException("Rendering a camera needs a graphics device; the headless host has none.");
        return renderer.RenderCameraToRgb(this, width, height);
    }

    internal override void OnAttached() => Runtime.CameraAdded(this);

    internal override void OnDetached() => Runtime.CameraRemoved(this);
}
