using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Layout;

/// <summary>
/// The look shared by every screen and popup: colours, text sizes, and the interface pictures by
/// path. Sizes are design units of the 1080×1920 canvas.
/// </summary>
public static class UiStyle
{
    /// <summary>The dark warm brown of every outline and of text colour 0.</summary>
    public static readonly Color ink = new(0x4B, 0x19, 0x1E);

    /// <summary>The veil behind a popup.</summary>
    public static readonly Color dim = new(0x2A, 0x10, 0x14, 150);

    /// <summary>
    /// Swells of a button's pulse (start, GIF) each time it is shown: enough to be seen, and
    /// then the screen stands still, which costs a resting machine nothing.
    /// </summary>
    public const int HINT_SWELLS = 4;

    public const string POPUP_PANEL = "UI/popup_panel";
    public const string BUTTON_OK_NORMAL = "UI/btn_ok_n";
    public const string BUTTON_OK_PRESSED = "UI/btn_ok_p";
    public const string BUTTON_CANCEL_NORMAL = "UI/btn_cancel_n";
    public const string BUTTON_CANCEL_PRESSED = "UI/btn_cancel_p";
    public const string PROGRESS_BACK = "UI/progress_bg";
    public const string PROGRESS_FILL = "UI/progress_fill";
    public const string LOADING_SPINNER = "UI/loading_paw";

    /// <summary>
    /// The smallest text of the interface, that of the item cells' "new" tag (11 pixels high in
    /// a 360×640 window): no caption, number, label or note is drawn smaller.
    /// </summary>
    public const float SMALLEST_TEXT_SIZE = 32f;

    public const float MESSAGE_SIZE = 54f;
    public const float BUTTON_LABEL_SIZE = 56f;

    public static Sprite? Sprite(Runtime runtime, string path) => runtime.Resources.LoadSprite(path);

    /// <summary>A new interface object with a rectangle, anchored at one point of its parent.</summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        RectTransform r = go.AddComponent<RectTransform>();
        r.Anchor(anchor, anchor);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>A new interface object stretched over its parent.</summary>
    public static RectTransform Fill(GameObject parent, string name)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>A picture that stretches by its middle (panels, buttons); plain colour until its picture exists.</summary>
    public static Image SlicedImage(GameObject go, string spritePath)
    {
        Image image = go.AddComponent<Image>();
        image.Sprite = Sprite(go.Runtime, spritePath);
        image.Type = ImageType.Sliced;
        return image;
    }

    public static UIText Text(GameObject parent, string name, float size, bool isBold, TextAnchor alignment, Color color)
    {
        UIText text = Fill(parent, name).GameObject.AddComponent<UIText>();
        text.FontSize = size;
        text.IsBold = isBold;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with a normal and a pressed picture and a centred label.</summary>
    public static (Button Button, UIText Label) LabelledButton(GameObject parent, string name, Vector2 size, string normal, string pressed)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().SizeDelta = size;
        Image image = SlicedImage(go, normal);
        Button button = go.AddComponent<Button>();
        button.SetSprites(image.Sprite, Sprite(go.Runtime, pressed));
        UIText label = Text(go, "Label", BUTTON_LABEL_SIZE, true, TextAnchor.MiddleCenter, ink);
        return (button, label);
    }
}
