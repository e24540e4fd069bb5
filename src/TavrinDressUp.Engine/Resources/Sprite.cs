using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// A region of a texture shown on the stage: 100 pixels make one world unit and the pivot is the
/// centre of the region.
/// </summary>
public sealed class Sprite
{
    public const float PIXELS_PER_UNIT = 100f;

    public Sprite(string name, TextureData texture, Rectangle region)
    {
        Name = name;
        Texture = texture;
        Region = region;
    }

    public Sprite(string name, TextureData texture)
        : this(name, texture, new Rectangle(0, 0, texture.Width, texture.Height))
    {
    }

    public string Name { get; }

    public TextureData Texture { get; }

    /// <summary>The region of the texture in pixels.</summary>
    public Rectangle Region { get; }

    public Vector2 PixelSize => new(Region.Width, Region.Height);

    /// <summary>
    /// For a picture that stretches by its middle (a panel, a button): the edges in pixels that
    /// keep their size — left, bottom, right, top.
    /// </summary>
    public Vector4 Border { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => PixelSize / PIXELS_PER_UNIT;

    /// <summary>
    /// Where the drawn (not fully transparent) pixels lie, in world units from the sprite's
    /// pivot (its centre), y up: the size and the offset of its visible part. A picture trimmed
    /// around a point can carry wide transparent margins; a touch should only land on what shows.
    /// </summary>
    public (Vector2 Size, Vector2 Offset) VisibleArea
    {
        get
        {
            Rectangle b = Texture.OpaqueBounds(Region);
            var size = new Vector2(b.Width, b.Height) / PIXELS_PER_UNIT;
            float centreX = b.X + b.Width / 2f - (Region.X + Region.Width / 2f);
            float centreY = b.Y + b.Height / 2f - (Region.Y + Region.Height / 2f);
            return (size, new Vector2(centreX, -centreY) / PIXELS_PER_UNIT);
        }
    }

    public override string ToString() => Name;
}
