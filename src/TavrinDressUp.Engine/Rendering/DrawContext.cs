using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// What a renderer needs to draw itself for one camera into one target. The drawing code keeps
/// one and resets it for each camera rather than making one a camera and frame; a renderer must
/// not hold on to it past its draw call.
/// </summary>
public sealed class DrawContext
{
    internal DrawContext(GraphicsDevice device, SpriteBatch batch, CameraView view, FontLibrary? fonts)
    {
        Device = device;
        Batch = batch;
        Reset(view, fonts);
    }

    /// <summary>Makes the context as new for another view into the same target kind: unclipped.</summary>
    internal void Reset(CameraView view, FontLibrary? fonts)
    {
        View = view;
        Fonts = fonts;
        Clip = new Rectangle(0, 0, view.TargetSize.X, view.TargetSize.Y);
        BatchRasterizer = RasterizerState.CullNone;
        IsFullSize = false;
    }

    /// <summary>
    /// Pictures are drawn from their full-size textures: a picture of the scene taken off the
    /// screen is exactly what it was, whatever the window drew it from.
    /// </summary>
    public bool IsFullSize { get; internal set; }

    public GraphicsDevice Device { get; }

    public SpriteBatch Batch { get; }

    public CameraView View { get; private set; }

    public FontLibrary? Fonts { get; private set; }

    /// <summary>The part of the target that drawing can reach, in target pixels from the top left.</summary>
    public Rectangle Clip { get; set; }

    /// <summary>
    /// The rasterizer state the camera's batch runs with: one that keeps to <see cref="Clip"/>
    /// when the camera is clipped. A renderer that ends the batch to draw its own way begins it
    /// again with this state and that scissor.
    /// </summary>
    internal RasterizerState BatchRasterizer { get; set; } = RasterizerState.CullNone;

    /// <summary>Target pixels per world unit.</summary>
    public float PixelsPerUnit => View.PixelsPerUnit;

    public Vector2 ToTarget(Vector3 world) => View.WorldToTarget(world);
}
