using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Secrets;

namespace TavrinDressUp.Layout;

/// <summary>
/// The secrets on screen: the secret corner of the main screen (the widget and the "my box" tool)
/// and the templates of the secret view, the gallery with its page, and the picture popup.
/// </summary>
public static class SecretLayouts
{
    public const string PAGE_TEMPLATE_PATH = "Prefabs/SecretGalleryContent";

    public const string SECRET_BUTTON_NORMAL = "UI/secret_button_n";
    public const string SECRET_BUTTON_PRESSED = "UI/secret_button_p";
    public const string SECRET_GLOW = "UI/secret_glow";
    public const string SECRET_BAR_BACK = "UI/secret_bar_bg";
    public const string SECRET_BAR_FILL = "UI/secret_bar_fill";
    public const string ARROW_LEFT = "UI/secret_arrow_left";
    public const string ARROW_RIGHT = "UI/secret_arrow_right";
    public const string TOOL_MY_BOX = "UI/tool_my_box";

    /// <summary>Steps of the widget's bar: a full bar runs down in three.</summary>
    public const int PROGRESS_SPEED = 3;

    public const float CORNER_MARGIN = 24f;
    public const float SECRET_BUTTON_SIZE = 160f;
    public const float GLOW_SIZE = 220f;

    /// <summary>The bar's track; its fill sits inside it at the fill picture's own size.</summary>
    public static readonly Vector2 barSize = new(260, 40);
    public const float BAR_INSET = 6f;

    /// <summary>The secret pictures are cards of their own, this wide, shown at their own size.</summary>
    public const float CARD_WIDTH = 900f;

    public static readonly Vector2 secretViewPanelSize = new(1000, 1100);
    public static readonly Vector2 levelCardSize = new(CARD_WIDTH, 600);
    public static readonly Vector2 pageSize = new(CARD_WIDTH, 900);

    /// <summary>The tallest picture the picture popup shows (a bundle's card); its top edge stays put.</summary>
    public static readonly Vector2 pictureSize = new(CARD_WIDTH, 1000);
    public static readonly Vector2 messagePanelSize = new(900, 700);

    public const float CLEAR_TEXT_SIZE = 50f;
    public const float ARROW_INSET = 45f;

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Templates.Register(SecretViewController.TEMPLATE_PATH, BuildSecretView);
        runtime.Templates.Register(SecretGalleryViewController.TEMPLATE_PATH, BuildSecretGalleryView);
        runtime.Templates.Register(PAGE_TEMPLATE_PATH, BuildSecretGalleryPage);
        runtime.Templates.Register(GetSecretViewController.TEMPLATE_PATH, BuildGetSecretView);
    }

    /// <summary>
    /// The secret corner at the main layer's top left: the secret button with its glow, the label
    /// and bar beside it, and the "my box" tool under it. The buttons reach the main screen only
    /// when tapped, so it may be made after them.
    /// </summary>
    public static SecretWidget BuildSecretCorner(GameObject layer, Func<MainCanvas?> main)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ArgumentNullException.ThrowIfNull(main);
        Runtime runtime = layer.Runtime;
        float middle = CORNER_MARGIN + GLOW_SIZE / 2f;
        float right = middle + SECRET_BUTTON_SIZE / 2f + 20f;

        var corner = new GameObject("SecretWidget", layer);
        corner.AddComponent<RectTransform>().Stretch();
        var widget = new SecretWidget { progressSpeed = PROGRESS_SPEED };

        RectTransform glow = UiStyle.Rect(corner, "EffectFullSecret", new Vector2(0, 1), new Vector2(middle, -middle), new Vector2(GLOW_SIZE, GLOW_SIZE));
        Image glowImage = glow.GameObject.AddComponent<Image>();
        glowImage.Sprite = UiStyle.Sprite(runtime, SECRET_GLOW);
        glowImage.RaycastTarget = false;
        glow.GameObject.SetActive(false);
        widget.goEffectFullSecret = glow.GameObject;

        RectTransform buttonRect = UiStyle.Rect(corner, "ButtonSecret", new Vector2(0, 1), new Vector2(middle, -middle), new Vector2(SECRET_BUTTON_SIZE, SECRET_BUTTON_SIZE));
        Image buttonImage = buttonRect.GameObject.AddComponent<Image>();
        widget.spriteSecretN = UiStyle.Sprite(runtime, SECRET_BUTTON_NORMAL);
        widget.spriteSecretP = UiStyle.Sprite(runtime, SECRET_BUTTON_PRESSED);
        buttonImage.Sprite = widget.spriteSecretN;
        buttonImage.PreserveAspect = true;
        Button button = buttonRect.GameObject.AddComponent<Button>();
        button.SetSprites(widget.spriteSecretN, widget.spriteSecretP);
        buttonRect.GameObject.AddComponent<Shell.ButtonNormalEffect>();
        buttonRect.GameObject.AddComponent<Engine.UI.Focus.RoundFocus>();
        button.OnClick.AddListener(() => main()?.ShowSecretView(widget));
        widget.imageSecret = buttonImage;
        widget.buttonSecret = button;

        RectTransform label = UiStyle.Rect(corner, "TextCount", new Vector2(0, 1), new Vector2(right, -middle + 8), new Vector2(barSize.X, 64));
        label.Pivot = new Vector2(0, 0);
        UIText count = label.GameObject.AddComponent<UIText>();
        count.FontSize = CLEAR_TEXT_SIZE;
        count.IsBold = true;
        count.Alignment = TextAnchor.MiddleLeft;
        count.Color = UiStyle.ink;
        count.RaycastTarget = false;
        widget.textCount = count;

        RectTransform bar = UiStyle.Rect(corner, "Progress", new Vector2(0, 1), new Vector2(right, -middle - 4), barSize);
        bar.Pivot = new Vector2(0, 1);
        UiStyle.SlicedImage(bar.GameObject, SECRET_BAR_BACK).RaycastTarget = false;
        RectTransform fill = UiStyle.Fill(bar.GameObject, "Fill").Stretch(BAR_INSET, BAR_INSET, BAR_INSET, BAR_INSET);
        Image fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = UiStyle.Sprite(runtime, SECRET_BAR_FILL);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 1f;
        fillImage.RaycastTarget = false;
        widget.imageProgress = fillImage;

        RectTransform box = UiStyle.Rect(corner, "MyBox", new Vector2(0, 1),
            new Vector2(middle, -(CORNER_MARGIN + GLOW_SIZE + MainScreenLayouts.TOOL_SIZE / 2f)), new Vector2(MainScreenLayouts.TOOL_SIZE, MainScreenLayouts.TOOL_SIZE));
        MainScreenLayouts.ToolButton(box.GameObject, TOOL_MY_BOX).OnClick.AddListener(() => main()?.ShowSecretGalleryView());

        // The corner's own rectangle spans the layer but takes no taps: only its buttons do.
        return corner.AddComponent(widget);
    }

    public static GameObject BuildSecretView()
    {
        GameObject root = PopupLayouts.Root("SecretView", isClosableByBack: true);
        SecretViewController controller = root.AddComponent<SecretViewController>();
        GameObject panel = SettingLayouts.Panel(root, secretViewPanelSize, "Texts.SecretTitle", controller.Dismiss);
        panel.AddComponent<SecretViewContent>();

        RectTransform picture = UiStyle.Rect(panel, "Image", new Vector2(0.5f, 1), new Vector2(0, -170), levelCardSize);
        picture.Pivot = new Vector2(0.5f, 1);
        controller.image = Picture(picture.GameObject);

        RectTransform gallery = UiStyle.Rect(panel, "SecretGalleryButton", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(520, 140));
        SettingLayouts.PressButton(gallery.GameObject, UiStyle.BUTTON_OK_NORMAL, UiStyle.BUTTON_OK_PRESSED).OnClick.AddListener(controller.OnPressSecretGalleryButton);
        SettingLayouts.LocalizedLabel(UiStyle.Fill(gallery.GameObject, "Label"), "Texts.SecretGallery", UiStyle.BUTTON_LABEL_SIZE, TextAnchor.MiddleCenter).IsBold = true;
        return root;
    }

    public static GameObject BuildSecretGalleryView()
    {
        GameObject root = PopupLayouts.Root("SecretGalleryView", isClosableByBack: true);
        SecretGalleryViewController controller = root.AddComponent<SecretGalleryViewController>();
        RectTransform content = UiStyle.Fill(root, "Content");
        content.GameObject.AddComponent<SecretGalleryViewContent>();

        // The row starts at the screen's left edge, in a band across the whole screen.
        RectTransform band = UiStyle.Fill(content.GameObject, "Pages");
        band.Anchor(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        band.SizeDelta = new Vector2(0, pageSize.Y);
        band.AnchoredPosition = new Vector2(0, -60);
        var rowObject = new GameObject("SwipePager", band.GameObject);
        RectTransform row = rowObject.AddComponent<RectTransform>();
        row.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        row.SizeDelta = new Vector2(0, pageSize.Y);
        row.AnchoredPosition = Vector2.Zero;
        // Clear, but it takes the drags between and beside the pages.
        rowObject.AddComponent<Image>().Color = Color.Transparent;
        var pager = new SwipePager { pageTemplate = root.Runtime.Templates.Load(PAGE_TEMPLATE_PATH) };

        pager.goLeftArrow = Arrow(content.GameObject, "LeftArrow", ARROW_LEFT, new Vector2(0, 0.5f), ARROW_INSET);
        pager.goRightArrow = Arrow(content.GameObject, "RightArrow", ARROW_RIGHT, new Vector2(1, 0.5f), -ARROW_INSET);
        rowObject.AddComponent(pager);

        RectTransform title = UiStyle.Rect(content.GameObject, "Title", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(620, 130));
        title.Pivot = new Vector2(0.5f, 1);
        UiStyle.SlicedImage(title.GameObject, UiStyle.POPUP_PANEL).RaycastTarget = false;
        SettingLayouts.LocalizedLabel(UiStyle.Fill(title.GameObject, "Label"), "Texts.SecretGallery", SettingLayouts.TITLE_SIZE, TextAnchor.MiddleCenter).IsBold = true;

        RectTransform close = UiStyle.Rect(content.GameObject, "CloseButton", new Vector2(1, 1), new Vector2(-100, -145), new Vector2(110, 110));
        SettingLayouts.CloseButton(close.GameObject).OnClick.AddListener(controller.Dismiss);
        return root;
    }

    /// <summary>One page: a gift card at its own size. Its left edge is its place in the row.</summary>
    public static GameObject BuildSecretGalleryPage()
    {
        var root = new GameObject("SecretGalleryContent");
        RectTransform rect = root.AddComponent<RectTransform>();
        rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        rect.SizeDelta = pageSize;
        // Clear, but a drag that starts on the card's rounded corner still moves the row.
        root.AddComponent<Image>().Color = Color.Transparent;
        SecretGalleryContent page = root.AddComponent<SecretGalleryContent>();
        page.image = Picture(UiStyle.Fill(root, "Image").GameObject);
        return root;
    }

    /// <summary>
    /// The picture popup: a card hanging from a fixed top edge with the close button on its
    /// corner, or, for a message, a panel with the text and an OK button.
    /// </summary>
    public static GameObject BuildGetSecretView()
    {
        GameObject root = PopupLayouts.Root("GetSecretView", isClosableByBack: true);
        GetSecretViewController controller = root.AddComponent<GetSecretViewController>();
        RectTransform content = UiStyle.Rect(root, "Content", new Vector2(0.5f), new Vector2(0, 40), pictureSize);
        content.GameObject.AddComponent<GetSecretViewContent>();

        RectTransform picture = UiStyle.Rect(content.GameObject, "Image", new Vector2(0.5f, 1), Vector2.Zero, pictureSize);
        picture.Pivot = new Vector2(0.5f, 1);
        controller.goImage = picture.GameObject;
        controller.image = Picture(picture.GameObject);
        CloseButton(picture.GameObject, controller.Dismiss, new Vector2(-30, -30));

        RectTransform message = UiStyle.Rect(content.GameObject, "Text", new Vector2(0.5f), Vector2.Zero, messagePanelSize);
        UiStyle.SlicedImage(message.GameObject, UiStyle.POPUP_PANEL);
        RectTransform textArea = UiStyle.Rect(message.GameObject, "Message", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(messagePanelSize.X - 140, 340));
        textArea.Pivot = new Vector2(0.5f, 1);
        UIText text = textArea.GameObject.AddComponent<UIText>();
        text.FontSize = UiStyle.MESSAGE_SIZE;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = UiStyle.ink;
        text.RaycastTarget = false;
        controller.goText = message.GameObject;
        controller.text = text;
        RectTransform ok = UiStyle.Rect(message.GameObject, "OkButton", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(400, 140));
        SettingLayouts.PressButton(ok.GameObject, UiStyle.BUTTON_OK_NORMAL, UiStyle.BUTTON_OK_PRESSED).OnClick.AddListener(controller.Dismiss);
        SettingLayouts.LocalizedLabel(UiStyle.Fill(ok.GameObject, "Label"), "Texts.Ok", UiStyle.BUTTON_LABEL_SIZE, TextAnchor.MiddleCenter).IsBold = true;
        CloseButton(message.GameObject, controller.Dismiss, new Vector2(-80, -80));
        return root;
    }

    private static void CloseButton(GameObject parent, Action close, Vector2 fromCorner)
    {
        RectTransform rect = UiStyle.Rect(parent, "CloseButton", new Vector2(1, 1), fromCorner, new Vector2(110, 110));
        SettingLayouts.CloseButton(rect.GameObject).OnClick.AddListener(close);
    }

    // A picture that keeps its shape in its box and lets taps through to what holds it.
    private static Image Picture(GameObject go)
    {
        Image image = go.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static GameObject Arrow(GameObject parent, string name, string picture, Vector2 anchor, float inset)
    {
        RectTransform rect = UiStyle.Rect(parent, name, anchor, new Vector2(inset, -60), new Vector2(90, 140));
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = UiStyle.Sprite(parent.Runtime, picture);
        image.RaycastTarget = false;
        return rect.GameObject;
    }
}
