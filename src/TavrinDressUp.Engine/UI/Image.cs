/*
 * Draws a sprite, or a plain block of colour when there is none, into the rectangle of its object.
 * DrawUi drives the drawing: it works out the tint, texture, source region and covered rectangle,
 * then hands them to one way of drawing chosen by Type. Source regions count texture rows
 * downwards while canvas Y grows upwards, so the drawing helpers flip the vertical direction
 * between the two. The sprite sits in a holder that is attached and detached together with the
 * component.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Engine.UI;

/// <summary>A picture in an interface rectangle: stretched, sliced, or filled to a fraction.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;
    private readonly HeldSprite sprite = new();

    /// <summary>The picture; without one the rectangle is filled with the colour. An image on an object holds its picture.</summary>
    public Sprite? Sprite
    {
        get => sprite.Value;
        set => sprite.Set(value);
    }

    internal override void OnAttached()
    {
        // The base call comes first and gives the object a rectangle if it lacks one, which the
        // drawing and sizing code relies on.
        base.OnAttached();
        sprite.Attach();
    }

    internal override void OnDetached()
    {
        base.OnDetached();
        sprite.Detach();
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keep the picture's shape, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal fills grow from the left (false: from the right); vertical from the bottom.</summary>
    public bool FillFromStart { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        // Kept within 0 to 1, so a fill cannot reach past the rectangle or the source region.
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Picture pixels count as canvas units here; without a sprite the image asks layout for no
    /// room.
    /// </summary>
    public float PreferredWidth => Sprite?.PixelSize.X ?? 0;

    public float PreferredHeight => Sprite?.PixelSize.Y ?? 0;

    /// <summary>Gives the rectangle the picture's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            RectTransform.SetSize(Sprite.PixelSize.X, Sprite.PixelSize.Y);
        }
    }

    /// <summary>The part of the rectangle the picture covers.</summary>
    public RectF DrawnRect()
    {
        RectF r = RectTransform.Rect;
        // Besides the plain stretched case, this keeps the two divisions below away from a zero
        // height.
        if (!PreserveAspect || Sprite == null || Sprite.Region.Height == 0 || r.Height == 0)
        {
            return r;
        }
        float spriteAspect = Sprite.Region.Width / (float)Sprite.Region.Height;
        float rectAspect = r.Width / r.Height;
        // A picture wider in shape than the rectangle keeps the full width: 200x100 in a 100x100
        // rectangle gives h = 50, with 25 left above and below.
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            return new RectF(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
        }
        // Otherwise the height is kept: 100x200 in the same rectangle gives w = 50, with 25 on
        // each side.
        float w = r.Height * spriteAspect;
        return new RectF(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
    }

    internal override void DrawUi(UiDrawContext context, float alpha)
    {
        Color color = UiDrawContext.Premultiply(Color, alpha);
        if (color.A == 0)
        {
            return;
        }
        Texture2D texture = Sprite?.Texture.GetTexture(context.Device) ?? context.White;
        Rectangle source = Sprite?.Region ?? new Rectangle(0, 0, 1, 1);
        RectF rect = DrawnRect();
        switch (Type)
        {
            // A sliced image with no sprite or no border has nothing to keep unstretched, so it
            // falls through to the plain quad.
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                DrawSliced(context, texture, source, rect, color);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                DrawRadial(context, texture, source, rect, color);
                break;
            case ImageType.Filled:
                DrawLinearFill(context, texture, source, rect, color);
                break;
            default:
                context.DrawQuad(texture, source, GameObject, rect, color);
                break;
        }
    }

    private void DrawLinearFill(UiDrawContext context, Texture2D texture, Rectangle source, RectF rect, Color color)
    {
        if (fillAmount <= 0)
        {
            return;
        }
        if (FillMethod == FillMethod.Horizontal)
        {
            // The source is cut in whole pixels, at least one so that a tiny fill still has
            // something to sample, while the drawn width stays exact: 0.3 of a 64-pixel picture
            // takes 19 pixels.
            int w = Math.Max(1, (int)Math.Round(source.Width * fillAmount));
            float rw = rect.Width * fillAmount;
            // Source and destination are cut from the same side, so a growing fill uncovers the
            // picture instead of squeezing it.
            Rectangle src = FillFromStart ? new Rectangle(source.X, source.Y, w, source.Height) : new Rectangle(source.Right - w, source.Y, w, source.Height);
            RectF dst = FillFromStart ? rect with { Width = rw } : rect with { X = rect.XMax - rw, Width = rw };
            context.DrawQuad(texture, src, GameObject, dst, color);
        }
        else
        {
            int h = Math.Max(1, (int)Math.Round(source.Height * fillAmount));
            float rh = rect.Height * fillAmount;
            // Texture rows run from the top; a fill from the bottom shows the lower rows.
            Rectangle src = FillFromStart ? new Rectangle(source.X, source.Bottom - h, source.Width, h) : new Rectangle(source.X, source.Y, source.Width, h);
            RectF dst = FillFromStart ? rect with { Height = rh } : rect with { Y = rect.YMax - rh, Height = rh };
            context.DrawQuad(texture, src, GameObject, dst, color);
        }
    }

    private void DrawRadial(UiDrawContext context, Texture2D texture, Rectangle source, RectF rect, Color color)
    {
        if (fillAmount <= 0)
        {
            return;
        }
        // The centre goes in first as the hub of the fan, and both lists must stay in step, one
        // texture coordinate per point.
        var local = new List<Vector2> { rect.Center };
        var uv = new List<Vector2> { UvOf(texture, source, rect, rect.Center) };
        // Walk clockwise from the top along the rectangle's edge, in small steps of angle.
        int steps = Math.Max(2, (int)Math.Ceiling(fillAmount * 64));
        // The end is included, so the last point lies exactly at the fill's angle; half a pie
        // takes 32 steps and 33 edge points.
        for (int i = 0; i <= steps; i++)
        {
            float angle = fillAmount * MathHelper.TwoPi * i / steps;
            // Sine for X and cosine for Y put angle 0 straight up and turn clockwise.
            var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            // Distances along the ray to the side edge and to the top or bottom edge; the nearer
            // one is where it leaves the rectangle. A ray parallel to an edge never meets it,
            // hence the huge value in place of a division by zero.
            float tx = dir.X == 0 ? float.MaxValue : rect.Width / 2f / Math.Abs(dir.X);
            float ty = dir.Y == 0 ? float.MaxValue : rect.Height / 2f / Math.Abs(dir.Y);
            Vector2 p = rect.Center + dir * Math.Min(tx, ty);
            local.Add(p);
            uv.Add(UvOf(texture, source, rect, p));
        }
        context.DrawFan(texture, GameObject, local, uv, color);
    }

    private static Vector2 UvOf(Texture2D texture, Rectangle source, RectF rect, Vector2 p)
    {
        // The point becomes a fraction of the rectangle, then a place in the source region, then a
        // fraction of the whole texture, so a region inside a larger sheet works: the middle of a
        // region at X 64, 32 wide, in a 256-wide texture gives 0.3125.
        float fx = (p.X - rect.X) / rect.Width;
        float fy = 1f - (p.Y - rect.Y) / rect.Height;
        return new Vector2((source.X + fx * source.Width) / texture.Width, (source.Y + fy * source.Height) / texture.Height);
    }

    private void DrawSliced(UiDrawContext context, Texture2D texture, Rectangle source, RectF rect, Color color)
    {
        Vector4 b = Sprite!.Border; // left, bottom, right, top in pixels = canvas units
        // Borders only ever shrink, by one factor on both axes so corners keep their shape: 20 +
        // 20 in a rectangle 30 wide gives 0.75, two borders of 15 and no middle. The floor of 1
        // avoids dividing by zero when an axis has no border.
        float scale = Math.Min(1f, Math.Min(rect.Width / Math.Max(1, b.X + b.Z), rect.Height / Math.Max(1, b.Y + b.W)));
        float l = b.X * scale, bo = b.Y * scale, r = b.Z * scale, t = b.W * scale;
        // On the stack: a shown panel is drawn every frame.
        Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMax, rect.YMax - t, rect.Y + bo, rect.Y }; // top to bottom
        // The source cuts use the unscaled border, so a shrunken corner still shows its whole
        // picture.
        Span<int> sx = stackalloc int[] { source.X, source.X + (int)b.X, source.Right - (int)b.Z, source.Right };
        Span<int> sy = stackalloc int[] { source.Y, source.Y + (int)b.W, source.Bottom - (int)b.Y, source.Bottom };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                // Since ys descends, the row's lower edge is the next entry, and subtracting it
                // from the current one gives the height.
                var dst = new RectF(xs[col], ys[row + 1], xs[col + 1] - xs[col], ys[row] - ys[row + 1]);
                context.DrawQuad(texture, src, GameObject, dst, color);
            }
        }
    }
}
