using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>Shows a sprite at its object's place, turned and scaled with it, pivot at the centre.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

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
        Texture2D texture = sprite.Texture.GetTexture(context.Device);
        Vector3 scale = GameObject.LossyScale;
        float pixelScale = context.PixelsPerUnit / Sprite.PIXELS_PER_UNIT;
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
        if (FrameProbe.Active != null)
        {
            CountPixels(context, region, new Vector2(Math.Abs(scale.X) * pixelScale, Math.Abs(scale.Y) * pixelScale));
        }
        context.Batch.Draw(
            texture,
            context.ToTarget(GameObject.Position),
            region,
            Premultiply(Color),
            -MathHelper.ToRadians(GameObject.Rotation),
            new Vector2(region.Width / 2f, region.Height / 2f),
            new Vector2(Math.Abs(scale.X) * pixelScale, Math.Abs(scale.Y) * pixelScale),
            effects,
            0f);
    }

    private void CountPixels(DrawContext context, Rectangle region, Vector2 pixelScale)
    {
        Vector2 centre = context.ToTarget(GameObject.Position);
        float rotation = -MathHelper.ToRadians(GameObject.Rotation);
        Vector2 half = new(region.Width / 2f * pixelScale.X, region.Height / 2f * pixelScale.Y);
        Vector2 Corner(float x, float y) => centre + Vector2.Transform(new Vector2(x, y), Matrix.CreateRotationZ(rotation));
        FrameProbe.CountQuad(GameObject.Name, Corner(-half.X, -half.Y), Corner(half.X, -half.Y), Corner(half.X, half.Y), Corner(-half.X, half.Y),
            new Rectangle(0, 0, context.View.TargetSize.X, context.View.TargetSize.Y));
    }
}
