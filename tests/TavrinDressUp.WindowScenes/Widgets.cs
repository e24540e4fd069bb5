/*
 * Builds a still screen as a tree of objects under one canvas, with Rect placing each and Label
 * adding centred text on top of that. Build goes from the titles down through the panel, the
 * scroll strip and the text field, adding to each object the components that make it a widget.
 * Nothing is kept or returned: the scene lives in the engine's objects. Rect, Label and the
 * colours also serve the resting scene.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.WindowScenes;

/// <summary>
/// A sample screen of widgets: a panel, a button, fills, a list and labels in every script the
/// game shows, and a line of Hebrew, Arabic and emoji. Positions are in design units of the 1080×1920 canvas.
/// </summary>
public static class Widgets
{
    public static readonly Color backdrop = new(255, 233, 214);
    public static readonly Color ink = new(0x4B, 0x19, 0x1E);
    public static readonly Color mint = new(120, 200, 170);

    /// <summary>
    /// Both anchors are set to the same point, so the size given is the size itself and does not
    /// stretch with the parent. The position is measured from that point, with y growing upwards.
    /// </summary>
    internal static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        RectTransform r = go.AddComponent<RectTransform>();
        r.Anchor(anchor, anchor);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return go;
    }

    /// <summary>
    /// Hangs from the middle of the parent's top edge, so a negative y moves it down. The box is
    /// 1.6 times the font size high (83.2 for size 52), and the text also names the object.
    /// </summary>
    internal static UIText Label(GameObject parent, string text, Vector2 position, float size, bool bold = false)
    {
        GameObject go = Rect(parent, text, new Vector2(0.5f, 1), position, new Vector2(900, size * 1.6f));
        UIText t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.IsBold = bold;
        t.Color = ink;
        t.Alignment = TextAnchor.MiddleCenter;
        return t;
    }

    public static void Build(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        cam.AddComponent(new Camera { BackgroundColor = backdrop });
        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        GameObject root = canvas.GameObject;

        Label(root, "Tavrin Dress Up", new Vector2(0, -120), 96, bold: true);
        Label(root, "현재 사용할 수 없는 부위입니다.", new Vector2(0, -260), 52);
        Label(root, "日本語 · 繁體中文 · Русский · Español", new Vector2(0, -350), 52);
        // What players type beyond the game's languages: Hebrew first, so the line runs right to left.
        Label(root, "שלום · مرحبا · \U0001F63A\U0001F380\u2764\uFE0F", new Vector2(0, -440), 52);

        GameObject panel = Rect(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(900, 600));
        Image panelImage = panel.AddComponent<Image>();
        // A 96-pixel picture with borders of 40 leaves a middle of 16 to stretch, so the panel's
        // corners stay round at 900 by 600.
        panelImage.Sprite = Solid.RoundedPanel(96, 40, Color.White, ink);
        panelImage.Type = ImageType.Sliced;

        GameObject button = Rect(panel, "Button", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(500, 160));
        Image buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = Solid.RoundedPanel(96, 40, mint, ink);
        buttonImage.Type = ImageType.Sliced;
        button.AddComponent<Button>();
        UIText caption = Rect(button, "Caption", new Vector2(0.5f), Vector2.Zero, new Vector2(500, 160)).AddComponent<UIText>();
        caption.Text = "확인 OK";
        caption.FontSize = 64;
        caption.IsBold = true;
        caption.Color = ink;
        caption.Alignment = TextAnchor.MiddleCenter;

        GameObject pie = Rect(panel, "Pie", new Vector2(0.5f), new Vector2(-250, -130), new Vector2(200, 200));
        Image pieImage = pie.AddComponent<Image>();
        pieImage.Color = mint;
        pieImage.Type = ImageType.Filled;
        pieImage.FillMethod = FillMethod.Radial360;
        // A quarter of the circle.
        pieImage.FillAmount = 0.25f;

        GameObject bar = Rect(panel, "Bar", new Vector2(0.5f), new Vector2(130, -130), new Vector2(400, 60));
        bar.AddComponent<Image>().Color = new Color(230, 220, 210);
        // As large as the bar under it and half filled, so the bar's own colour shows in the other
        // half.
        GameObject fill = Rect(bar, "Fill", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 60));
        Image fillImage = fill.AddComponent<Image>();
        fillImage.Color = ink;
        fillImage.Type = ImageType.Filled;
        fillImage.FillAmount = 0.5f;

        // A scroll list of 40 cells, far wider than the screen: only what lies inside shows.
        GameObject strip = Rect(root, "Strip", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(1000, 220));
        strip.AddComponent<Image>().Color = new Color(250, 245, 240);
        // The width of 100 is only a start, since the fitter below sets it from the cells: 40 ×
        // 190, 39 gaps of 20 and 30 of padding make 8410. The height holds a cell of 190 and its
        // padding of 15 above and below.
        GameObject content = Rect(strip, "Content", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 220));
        // With the pivot on the left edge, the row grows to the right from the strip's start.
        content.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var row = content.AddComponent<TavrinDressUp.Engine.UI.Layout.HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.Padding = new TavrinDressUp.Engine.UI.Layout.RectOffset(15, 15, 15, 15);
        // The cells keep their own 190 by 190; the group only places them.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        content.AddComponent<TavrinDressUp.Engine.UI.Layout.ContentSizeFitter>().HorizontalFit = TavrinDressUp.Engine.UI.Layout.FitMode.PreferredSize;
        ScrollRect scroll = strip.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // The strip is its own viewport, so its rectangle is both the background and the visible
        // window.
        scroll.Viewport = strip.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();
        for (int i = 0; i < 40; i++)
        {
            // The position is left at zero because the layout group sets it.
            GameObject cell = Rect(content, $"Cell{i}", new Vector2(0, 1), Vector2.Zero, new Vector2(190, 190));
            Image cellImage = cell.AddComponent<Image>();
            cellImage.Sprite = Solid.RoundedPanel(64, 24, i % 2 == 0 ? mint : new Color(250, 200, 120), ink);
            cellImage.Type = ImageType.Sliced;
            cell.AddComponent<Button>();
            UIText number = Rect(cell, "Number", new Vector2(0.5f), Vector2.Zero, new Vector2(190, 190)).AddComponent<UIText>();
            number.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.FontSize = 56;
            number.Color = ink;
            number.Alignment = TextAnchor.MiddleCenter;
            // The number covers its whole cell, so it must let the pointer through to the cell's
            // button.
            number.RaycastTarget = false;
        }

        // A text field, being edited, with Hangul and a quote in it.
        GameObject field = Rect(root, "Field", new Vector2(0.5f, 0), new Vector2(0, 620), new Vector2(800, 120));
        Image fieldImage = field.AddComponent<Image>();
        fieldImage.Sprite = Solid.RoundedPanel(64, 24, Color.White, ink);
        fieldImage.Type = ImageType.Sliced;
        UIText fieldText = Rect(field, "Text", new Vector2(0.5f), Vector2.Zero, new Vector2(740, 100)).AddComponent<UIText>();
        fieldText.FontSize = 56;
        fieldText.Color = ink;
        fieldText.Alignment = TextAnchor.MiddleLeft;
        TextInputField input = field.AddComponent<TextInputField>();
        // The field shows its content through this text, so it is joined up before the content is
        // set and editing begins.
        input.TextComponent = fieldText;
        input.Text = "고양이 \"Kitty\"";
        input.ActivateInputField();
    }
}
