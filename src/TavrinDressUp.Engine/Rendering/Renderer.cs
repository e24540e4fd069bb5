using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// Something a camera draws: sorted by sorting group, sorting layer, order in layer, then depth
/// (farther first), then its place in the scene tree.
/// </summary>
public abstract class Renderer : Component, ISortable
{
    public bool Enabled { get; set; } = true;

    public string SortingLayerName { get; set; } = SortingLayers.DEFAULT;

    public int SortingOrder { get; set; }

    /// <summary>Tint and opacity, as straight (not premultiplied) colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Where it came in the last drawing of the main camera; -1 when it was not drawn.</summary>
    public int LastDrawIndex { get; internal set; } = -1;

    public bool IsVisible => Enabled && IsAttached && GameObject.ActiveInHierarchy && Color.A > 0 && HasContent;

    protected virtual bool HasContent => true;

    /// <summary>Whether cameras draw it among the sprites (a screen canvas is drawn over them instead).</summary>
    internal virtual bool IsDrawnByCameras => true;

    /// <summary>Draws itself through the camera's batch.</summary>
    public abstract void Draw(DrawContext context);

    protected static Color Premultiply(Color c, float opacity = 1f) => ColorMath.Premultiply(c, opacity);
}
