using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// The blinking bar of a field being edited: a plain-coloured image on a child of the text, one
/// line tall, in the text's colour, standing with its top centre on the caret's place. It takes
/// no presses, so a click on it still reaches the field.
/// </summary>
internal sealed class TextCaret
{
    /// <summary>Seconds shown, then as many hidden: about two blinks a second, like a phone's keyboard.</summary>
    public const float BLINK_HALF_PERIOD = 0.5f;

    private GameObject? goCaret;
    private Image? image;

    public Image? Image => image;

    /// <summary>Puts the bar before the character at the index and shows it if the blink says so.</summary>
    public void Show(UIText text, int index, bool isVisible)
    {
        Image bar = BarFor(text);
        Vector2 at = text.LocalPositionOfIndex(index, out float lineHeight);
        RectTransform rect = bar.RectTransform;
        RectF parent = text.RectTransform.Rect;
        rect.AnchoredPosition = at - parent.Min;
        rect.SetSize(Math.Max(3f, text.FontSize / 12f), lineHeight);
        bar.Color = new Color(text.Color, 255);
        bar.Enabled = isVisible && lineHeight > 0;
    }

    public void Hide()
    {
        if (image != null && goCaret is { IsDestroyed: false })
        {
            image.Enabled = false;
        }
        ShowSelection(null, 0, 0);
    }

    /// <summary>Tints the selected characters, one band per line; nothing when the span is empty.</summary>
    public void ShowSelection(UIText? text, int start, int end)
    {
        if (text != null && start < end)
        {
            text.SpanRects(start, end, spans);
        }
        else
        {
            spans.Clear();
        }
        for (int i = 0; i < Math.Max(spans.Count, bands.Count); i++)
        {
            if (i >= spans.Count)
            {
                if (bands[i] is { IsDestroyed: false } unused)
                {
                    unused.SetActive(false);
                }
                continue;
            }
            Image band = BandFor(text!, i);
            RectF parent = text!.RectTransform.Rect;
            RectTransform rect = band.RectTransform;
            rect.AnchoredPosition = spans[i].Min - parent.Min;
            rect.SetSize(spans[i].Width, spans[i].Height);
            band.Color = new Color(text.Color.R, text.Color.G, text.Color.B, (byte)SELECTION_ALPHA);
            band.GameObject.SetActive(true);
        }
    }

    public void Destroy()
    {
        goCaret?.Destroy();
        goCaret = null;
        image = null;
        foreach (GameObject band in bands)
        {
            band.Destroy();
        }
        bands.Clear();
    }

    // A translucent band in the text's own colour over the selected characters.
    private const int SELECTION_ALPHA = 70;

    private readonly List<RectF> spans = new();
    private readonly List<GameObject> bands = new();

    private Image BandFor(UIText text, int index)
    {
        while (bands.Count <= index || bands[index].IsDestroyed || bands[index].Parent != text.GameObject)
        {
            var go = new GameObject(text.Runtime, "Selection", text.GameObject);
            RectTransform rect = go.AddComponent<RectTransform>();
            rect.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero);
            Image band = go.AddComponent<Image>();
            band.RaycastTarget = false;
            if (bands.Count > index)
            {
                bands[index].Destroy();
                bands[index] = go;
            }
            else
            {
                bands.Add(go);
            }
        }
        return bands[index].GetComponent<Image>()!;
    }

    private Image BarFor(UIText text)
    {
        if (goCaret == null || goCaret.IsDestroyed || goCaret.Parent != text.GameObject)
        {
            Destroy();
            goCaret = new GameObject(text.Runtime, "Caret", text.GameObject);
            RectTransform rect = goCaret.AddComponent<RectTransform>();
            // Anchored at the text's bottom-left corner, so the anchored position is simply the
            // caret's place measured from that corner.
            rect.Anchor(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
            image = goCaret.AddComponent<Image>();
            image.RaycastTarget = false;
        }
        return image!;
    }
}
