using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Rendering;

public static class ColorMath
{
    /// <summary>
    /// The colour to hand to a batch: pictures are blended as premultiplied colour, so the colour
    /// channels are scaled by the opacity (times any extra opacity of a group).
    /// </summary>
    public static Color Premultiply(Color c, float opacity = 1f)
    {
        float a = c.A / 255f * opacity;
        return new Color((byte)Math.Round(c.R * a), (byte)Math.Round(c.G * a), (byte)Math.Round(c.B * a), (byte)Math.Round(255 * a));
    }
}
