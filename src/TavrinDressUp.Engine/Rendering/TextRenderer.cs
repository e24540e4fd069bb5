using FontStashSharp;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// A line of text placed in the world: its size is in design pixels (100 to a world unit), it is
/// centred on its object vertically and aligned to it horizontally.
/// </summary>
public sealed class TextRenderer : Renderer, ITextTarget
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Font size in design pixels.</summary>
    public float FontSize { get; set; } = 60f;

    public bool IsBold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    protected override bool HasContent => Text.Length > 0;

    // The text as it is drawn (right-to-left runs in drawing order), kept while the text is the same.
    private string? drawnFor;
    private string drawn = string.Empty;

    private string Drawn()
    {
        if (!ReferenceEquals(drawnFor, Text))
        {
            drawn = VisualLine.TextOf(Text);
            drawnFor = Text;
        }
        return drawn;
    }

    public override void Draw(DrawContext context)
    {
        FontLibrary? fonts = context.Fonts;
        if (fonts == null)
        {
            return;
        }
        float scale = GameObject.LossyScale.Y;
        float pixelSize = FontSize * scale * context.PixelsPerUnit / 100f;
        SpriteFontBase font = fonts.GetFont(pixelSize, IsBold);
        string text = Drawn();
        Vector2 size = font.MeasureString(text);
        float originX = Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => size.X,
            _ => size.X / 2f,
        };
        if (DrawSignature.Current is { } signature)
        {
            // Glyphs may reach past the measured box (italics, accents): half a line more.
            float reachX = Math.Max(originX, size.X - originX);
            float reach = MathF.Sqrt(reachX * reachX + size.Y * size.Y / 4) + size.Y / 2;
            signature.Call(4, DrawSignature.Around(context.ToTarget(GameObject.Position), reach));
            signature.AddIdentity(font);
            signature.Add(text);
            signature.Add(context.ToTarget(GameObject.Position));
            signature.Add(Premultiply(Color));
            signature.Add(-MathHelper.ToRadians(GameObject.Rotation));
            signature.Add(new Vector2(originX, size.Y / 2f));
            return;
        }
        if (SceneRenderer.SkipsCall())
        {
            return;
        }
        font.DrawText(
            context.Batch,
            text,
            context.ToTarget(GameObject.Position),
            Premultiply(Color),
            -MathHelper.ToRadians(GameObject.Rotation),
            new Vector2(originX, size.Y / 2f),
            Vector2.One);
    }
}
