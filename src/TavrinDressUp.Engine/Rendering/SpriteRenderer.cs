using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>Shows a sprite at its object's place, turned and scaled with it, pivot at the centre.</summary>
public sealed class SpriteRenderer : Renderer
{
    private readonly HeldSprite sprite = new();

    /// <summary>The picture shown; a renderer on an object holds it, so its picture is never released while it may be drawn.</summary>
    public Sprite? Sprite
    {
        get => sprite.Value;
        set => sprite.Set(value);
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        sprite.Attach();
    }

    internal override void OnDetached()
    {
        base.OnDetached();
        sprite.Detach();
    }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    protected override bool HasContent => Sprite != null;

    /// <summary>The sprite's size in world units with the object's scale.</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (Sprite == null)
            {
                return Vector2.Zero;
            }
            Vector3 s = GameObject.LossyScale;
            return new Vector2(Sprite.Size.X * Math.Abs(s.X), Sprite.Size.Y * Math.Abs(s.Y));
        }
    }

    public override void Draw(DrawContext context)
    {
        Sprite sprite = Sprite!;
        Vector3 scale = GameObject.LossyScale;
        float pixelScale = context.PixelsPerUnit / Sprite.PIXELS_PER_UNIT;
        // A picture the window shows at half its size needs only a texture of half its size:
        // software GL keeps every texture in the process's own memory.
        int wanted = context.IsFullSize ? 1 : TextureData.ReductionFor(Math.Max(Math.Abs(scale.X), Math.Abs(scale.Y)) * pixelScale);
        Texture2D texture = sprite.Texture.GetTexture(context.Device, wanted);
        SpriteEffects effects = SpriteEffects.None;
        if (FlipX ^ (scale.X < 0))
        {
            effects |= SpriteEffects.FlipHorizontally;
        }
        if (FlipY ^ (scale.Y < 0))
        {
            effects |= SpriteEffects.FlipVertically;
        }
        Rectangle region = sprite.Region;
        // Only the part of the picture that holds something is drawn: software GL pays for every
        // pixel of a quad, transparent or not, and a picture trimmed around its centre can be
        // mostly empty. One texel of margin keeps the filtered edge exactly as before.
        Rectangle drawn = DrawnRegion(sprite.Texture, region);
        if (drawn.Width <= 0 || drawn.Height <= 0)
        {
            return;
        }
        var centre = new Vector2(region.X + region.Width / 2f, region.Y + region.Height / 2f);
        int r = sprite.Texture.TextureReduction;
        if (r > 1)
        {
            // The drawn part in the smaller texture's texels, rounded outwards.
            int left = drawn.X / r, top = drawn.Y / r;
            drawn = new Rectangle(left, top, (drawn.Right + r - 1) / r - left, (drawn.Bottom + r - 1) / r - top);
            centre /= r;
            pixelScale *= r;
        }
        // The origin keeps the region's centre at the object's place; a flipped quad mirrors it.
        var origin = new Vector2(centre.X - drawn.X, centre.Y - drawn.Y);
        if ((effects & SpriteEffects.FlipHorizontally) != 0)
        {
            origin.X = drawn.Width - origin.X;
        }
        if ((effects & SpriteEffects.FlipVertically) != 0)
        {
            origin.Y = drawn.Height - origin.Y;
        }
        if (DrawSignature.Current is { } signature)
        {
            signature.Call(3, QuadBounds(context, drawn, origin, new Vector2(Math.Abs(scale.X) * pixelScale, Math.Abs(scale.Y) * pixelScale)));
            signature.AddIdentity(texture);
            signature.Add(context.ToTarget(GameObject.Position));
            signature.Add(drawn);
            signature.Add(Premultiply(Color));
            signature.Add(-MathHelper.ToRadians(GameObject.Rotation));
            signature.Add(origin);
            signature.Add(new Vector2(Math.Abs(scale.X) * pixelScale, Math.Abs(scale.Y) * pixelScale));
            signature.Add((int)effects);
            return;
        }
        if (SceneRenderer.SkipsCall())
        {
            return;
        }
        if (FrameProbe.Active != null)
        {
            CountPixels(context, drawn, origin, new Vector2(Math.Abs(scale.X) * pixelScale, Math.Abs(scale.Y) * pixelScale));
        }
        context.Batch.Draw(
            texture,
            context.ToTarget(GameObject.Position),
            drawn,
            Premultiply(Color),
            -MathHelper.ToRadians(GameObject.Rotation),
            origin,
            new Vector2(Math.Abs(scale.X) * pixelScale, Math.Abs(scale.Y) * pixelScale),
            effects,
            0f);
    }

    private static Rectangle DrawnRegion(TextureData texture, Rectangle region)
    {
        Rectangle opaque = texture.OpaqueBounds(region);
        if (opaque.Width <= 0 || opaque.Height <= 0)
        {
            return Rectangle.Empty;
        }
        opaque.Inflate(1, 1);
        return Rectangle.Intersect(opaque, region);
    }

    // The target pixels the turned quad covers: the box around its four corners.
    private Rectangle QuadBounds(DrawContext context, Rectangle drawn, Vector2 origin, Vector2 pixelScale)
    {
        Vector2 centre = context.ToTarget(GameObject.Position);
        float turn = -MathHelper.ToRadians(GameObject.Rotation);
        (float sin, float cos) = MathF.SinCos(turn);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float x = ((i & 1) == 0 ? -origin.X : drawn.Width - origin.X) * pixelScale.X;
            float y = ((i & 2) == 0 ? -origin.Y : drawn.Height - origin.Y) * pixelScale.Y;
            float tx = centre.X + x * cos - y * sin;
            float ty = centre.Y + x * sin + y * cos;
            (minX, minY, maxX, maxY) = (Math.Min(minX, tx), Math.Min(minY, ty), Math.Max(maxX, tx), Math.Max(maxY, ty));
        }
        return DrawSignature.FromCorners(minX, minY, maxX, maxY);
    }

    private void CountPixels(DrawContext context, Rectangle drawn, Vector2 origin, Vector2 pixelScale)
    {
        Vector2 centre = context.ToTarget(GameObject.Position);
        Matrix turn = Matrix.CreateRotationZ(-MathHelper.ToRadians(GameObject.Rotation));
        Vector2 Corner(float x, float y) => centre + Vector2.Transform(new Vector2((x - origin.X) * pixelScale.X, (y - origin.Y) * pixelScale.Y), turn);
        FrameProbe.CountQuad(GameObject.Name, Corner(0, 0), Corner(drawn.Width, 0), Corner(drawn.Width, drawn.Height), Corner(0, drawn.Height), context.Clip);
    }
}
