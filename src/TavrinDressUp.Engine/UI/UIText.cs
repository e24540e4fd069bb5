using FontStashSharp;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// A text in an interface rectangle: its size in canvas units, regular or bold, aligned in the
/// rectangle and wrapped to its width. Its preferred width is the width of its longest line
/// unwrapped; its preferred height is the height of its lines wrapped at the present width.
/// </summary>
public sealed class UIText : Graphic, ILayoutElement, ITextTarget
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public bool IsBold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool IsWrapping { get; set; } = true;

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// A thin edge of another colour drawn round every glyph, so the text reads over anything
    /// behind it; none while transparent or without a width.
    /// </summary>
    public Color EdgeColor { get; set; } = Color.Transparent;

    /// <summary>How far the edge reaches out from the glyphs, canvas units.</summary>
    public float EdgeWidth { get; set; }

    // The edge is the text drawn again around itself, eight ways.
    private static readonly Vector2[] edgeDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private FontLibrary? Fonts => IsAttached ? Runtime.Services.Get<FontLibrary>() : null;

    // A text is measured by the layout and drawn every frame; its lines (and each line as it is
    // drawn) and its widest line are kept for as long as the text, font and width they were
    // made for, rather than worked out (with new strings) each time.
    private List<TextLayout.Line>? lines;
    private VisualLine?[] linePieces = Array.Empty<VisualLine?>();
    private string? linesText;
    private SpriteFontBase? linesFont;
    private float linesWidth;
    private string? widthText;
    private SpriteFontBase? widthFont;
    private float preferredWidth;

    public float PreferredWidth
    {
        get
        {
            FontLibrary? fonts = Fonts;
            if (fonts == null || Text.Length == 0)
            {
                return 0;
            }
            SpriteFontBase font = fonts.GetFont(FontSize, IsBold);
            if (!ReferenceEquals(widthText, Text) || widthFont != font)
            {
                preferredWidth = Text.Split('\n').Max(line => TextLayout.Measure(font, line));
                widthText = Text;
                widthFont = font;
            }
            return preferredWidth;
        }
    }

    public float PreferredHeight
    {
        get
        {
            FontLibrary? fonts = Fonts;
            if (fonts == null)
            {
                return 0;
            }
            SpriteFontBase font = fonts.GetFont(FontSize, IsBold);
            return Lines(font, RectTransform.Size.X).Count * LineHeight(font);
        }
    }

    private float LineHeight(SpriteFontBase font) => font.LineHeight * LineSpacing;

    /// <summary>
    /// The largest whole font size, from <paramref name="largest"/> down to
    /// <paramref name="smallest"/>, at which this text (wrapped at the area's width, when it
    /// wraps) fits the area; <paramref name="smallest"/> when even that is too big. The text's own
    /// size is not changed.
    /// </summary>
    public float FittingFontSize(float largest, float smallest, Vector2 area)
    {
        FontLibrary? fonts = Fonts;
        if (fonts == null || Text.Length == 0 || Fits(fonts, largest, area))
        {
            return largest;
        }
        // Taller at every larger size, so the sizes that fit are the ones below a threshold.
        int low = (int)Math.Ceiling(smallest);
        int high = (int)Math.Floor(largest);
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (Fits(fonts, middle, area))
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }
        return Math.Max(smallest, low);
    }

    private bool Fits(FontLibrary fonts, float size, Vector2 area)
    {
        SpriteFontBase font = fonts.GetFont(size, IsBold);
        float wrapWidth = IsWrapping ? Math.Max(1, area.X) : float.MaxValue;
        List<TextLayout.Line> wrapped = TextLayout.Wrap(font, Text, wrapWidth);
        return wrapped.Count * LineHeight(font) <= area.Y && wrapped.TrueForAll(l => l.Width <= area.X);
    }

    /// <summary>The text wrapped at a width: kept from the last call when nothing it depends on changed. Not to be changed.</summary>
    private List<TextLayout.Line> Lines(SpriteFontBase font, float width)
    {
        float wrapWidth = IsWrapping ? Math.Max(1, width) : float.MaxValue;
        if (lines == null || !ReferenceEquals(linesText, Text) || linesFont != font || linesWidth != wrapWidth)
        {
            lines = TextLayout.Wrap(font, Text, wrapWidth);
            linesText = Text;
            linesFont = font;
            linesWidth = wrapWidth;
            linePieces = new VisualLine?[lines.Count];
        }
        return lines;
    }

    /// <summary>One of the kept lines as it is drawn (right-to-left runs in drawing order), made once.</summary>
    private VisualLine LinePiece(int index)
    {
        TextLayout.Line line = lines![index];
        return linePieces[index] ??= VisualLine.Of(Text, line.Start, line.Length);
    }

    /// <summary>Where each character's left edge sits (and one past the end), in local units; used by the caret.</summary>
    public Vector2 LocalPositionOfIndex(int index, out float lineHeight)
    {
        lineHeight = 0;
        FontLibrary? fonts = Fonts;
        RectF rect = RectTransform.Rect;
        if (fonts == null)
        {
            return new Vector2(rect.X, rect.YMax);
        }
        SpriteFontBase font = fonts.GetFont(FontSize, IsBold);
        List<TextLayout.Line> lines = Lines(font, rect.Width);
        lineHeight = LineHeight(font);
        index = Math.Clamp(index, 0, Text.Length);
        int lineIndex = lines.Count - 1;
        for (int i = 0; i < lines.Count; i++)
        {
            int nextStart = i + 1 < lines.Count ? lines[i + 1].Start : int.MaxValue;
            if (index < nextStart)
            {
                lineIndex = i;
                break;
            }
        }
        lineIndex = Math.Max(0, lineIndex);
        TextLayout.Line line = lines[lineIndex];
        int within = Math.Clamp(index - line.Start, 0, line.Length);
        VisualLine drawn = LinePiece(lineIndex);
        // A reordered line is drawn at its own width, so the caret stands where its character is drawn.
        float width = drawn.IsReordered ? TextLayout.Measure(font, drawn.Text) : line.Width;
        float x = LineLeft(rect, width) + drawn.CaretOffset(font, within);
        float top = BlockTop(rect, lines.Count * lineHeight) - lineIndex * lineHeight;
        return new Vector2(x, top);
    }

    /// <summary>
    /// Where the characters from <paramref name="start"/> to <paramref name="end"/> stand, one
    /// rectangle per line they cover, in local units; used to show a selection.
    /// </summary>
    public void SpanRects(int start, int end, List<RectF> rects)
    {
        ArgumentNullException.ThrowIfNull(rects);
        rects.Clear();
        FontLibrary? fonts = Fonts;
        if (fonts == null || start >= end)
        {
            return;
        }
        SpriteFontBase font = fonts.GetFont(FontSize, IsBold);
        RectF rect = RectTransform.Rect;
        List<TextLayout.Line> lines = Lines(font, rect.Width);
        float lineHeight = LineHeight(font);
        float top = BlockTop(rect, lines.Count * lineHeight);
        for (int i = 0; i < lines.Count; i++)
        {
            TextLayout.Line line = lines[i];
            int from = Math.Max(start, line.Start);
            int to = Math.Min(end, line.Start + line.Length);
            if (from >= to)
            {
                continue;
            }
            float left = LineLeft(rect, line.Width);
            float x0 = left + TextLayout.Measure(font, Text, line.Start, from - line.Start);
            float x1 = left + TextLayout.Measure(font, Text, line.Start, to - line.Start);
            rects.Add(new RectF(x0, top - (i + 1) * lineHeight, x1 - x0, lineHeight));
        }
    }

    private float LineLeft(RectF rect, float width) => Alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.X,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - width,
        _ => rect.X + (rect.Width - width) / 2f,
    };

    private float BlockTop(RectF rect, float height) => Alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.YMax,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Y + height,
        _ => rect.Center.Y + height / 2f,
    };

    internal override void DrawUi(UiDrawContext context, float alpha)
    {
        FontLibrary? fonts = context.Fonts;
        Color color = UiDrawContext.Premultiply(Color, alpha);
        if (fonts == null || Text.Length == 0 || color.A == 0)
        {
            return;
        }
        SpriteFontBase layoutFont = fonts.GetFont(FontSize, IsBold);
        RectF rect = RectTransform.Rect;
        List<TextLayout.Line> lines = Lines(layoutFont, rect.Width);
        float lineHeight = LineHeight(layoutFont);
        float top = BlockTop(rect, lines.Count * lineHeight);
        float pixelsPerUnit = context.PixelsPerUnit(GameObject);
        // Drawn with the font at the target's own pixel size, so text is sharp at any window size.
        SpriteFontBase drawFont = fonts.GetFont(FontSize * pixelsPerUnit, IsBold);
        float rotation = -MathHelper.ToRadians(GameObject.Rotation);
        Color edge = UiDrawContext.Premultiply(EdgeColor, alpha);
        float edgePixels = edge.A > 0 && EdgeWidth > 0 ? Math.Max(1f, EdgeWidth * pixelsPerUnit) : 0;
        for (int i = 0; i < lines.Count; i++)
        {
            TextLayout.Line line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }
            string piece = LinePiece(i).Text;
            float drawWidth = TextLayout.Measure(drawFont, piece) / pixelsPerUnit;
            var at = new Vector2(LineLeft(rect, drawWidth), top - i * lineHeight);
            Vector2 target = context.ToTarget(GameObject, at);
            if (DrawSignature.Current is { } signature)
            {
                // From the line's top left it may turn any way; a line's height more for what
                // glyphs reach past the measured width and height, and the outline.
                float lineWidth = drawWidth * pixelsPerUnit;
                float linePixels = lineHeight * pixelsPerUnit;
                signature.Call(5, DrawSignature.Around(target, MathF.Sqrt(lineWidth * lineWidth + linePixels * linePixels) + linePixels + edgePixels));
                signature.AddIdentity(drawFont);
                signature.Add(piece);
                signature.Add(target);
                signature.Add(color);
                signature.Add(edge);
                signature.Add(edgePixels);
                signature.Add(rotation);
                continue;
            }
            if (SceneRenderer.SkipsCall())
            {
                continue;
            }
            if (edgePixels > 0)
            {
                foreach (Vector2 direction in edgeDirections)
                {
                    drawFont.DrawText(context.Batch, piece, target + direction * edgePixels, edge, rotation, Vector2.Zero, Vector2.One);
                }
            }
            drawFont.DrawText(context.Batch, piece, target, color, rotation, Vector2.Zero, Vector2.One);
        }
    }
}
