using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>What a renderer needs to draw itself for one camera into one target.</summary>
public sealed class DrawContext
{
    internal DrawContext(GraphicsDevice device, SpriteBatch batch, CameraView view, FontLibrary? fonts)
    {
        Device = device;
        Batch = batch;
        View = view;
        Fonts = fonts;
    }

    public GraphicsDevice Device { get; }

    public SpriteBatch Batch { get; }

    public CameraView View { get; }

    public FontLibrary? Fonts { get; }

    /// <summary>Target pixels per world unit.</summary>
    public float PixelsPerUnit => View.PixelsPerUnit;

    public Vector2 ToTarget(Vector3 world) => View.WorldToTarget(world);
}
