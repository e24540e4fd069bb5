using Microsoft.Xna.Framework.Graphics;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>Something drawn over every camera in screen pixels, such as the screen's interface.</summary>
public interface IOverlay
{
    /// <summary>Lower orders are drawn first.</summary>
    int OverlayOrder { get; }

    void DrawOverlay(GraphicsDevice device, SpriteBatch batch);
}
