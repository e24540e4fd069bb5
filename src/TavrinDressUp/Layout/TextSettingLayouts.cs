/*
 * Builds the text style popup and the colour cell it repeats, and registers both builders under
 * their template paths. The popup's builder hands the controller its sprites and images, then
 * wires each press back to a controller method, so the layout holds no selection state of its own.
 * The colour grid loads the cell template by path while the popup is being built, so registration
 * has to come first.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Layout;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Layout;

/// <summary>The text style popup: the colour buttons, the size buttons S, M and L, and the bold switch.</summary>
public static class TextSettingLayouts
{
    public const string COLOR_CELL_PATH = "Prefabs/ButtonTextSettingColor";

    public const string SIZE_S_ON = "UI/txt_size_s_on";
    public const string SIZE_S_OFF = "UI/txt_size_s_off";
    public const string SIZE_M_ON = "UI/txt_size_m_on";
    public const string SIZE_M_OFF = "UI/txt_size_m_off";
    public const string SIZE_L_ON = "UI/txt_size_l_on";
    public const string SIZE_L_OFF = "UI/txt_size_l_off";

    /// <summary>
    /// Six cells of 120 with five gaps of 20 make a grid 820 wide, which leaves 50 on each side of
    /// the 920 panel; a change to any of these three has to keep that fit.
    /// </summary>
    public const int COLOR_COLUMNS = 6;
    public const float COLOR_CELL = 120f;
    public const float COLOR_SPACING = 20f;
    public const float SIZE_BUTTON_WIDTH = 130f;

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(TextSettingViewController.TEMPLATE_PATH, BuildTextSettingView);
        runtime.Templates.Register(COLOR_CELL_PATH, BuildColorCell);
    }

    public static GameObject BuildTextSettingView()
    {
        GameObject root = PopupLayouts.Root("TextSettingView", isClosableByBack: true);
        TextSettingViewController controller = root.AddComponent<TextSettingViewController>();
        Runtime runtime = root.Runtime;
        // The controller receives both pictures of the switch and of each size button; which one
        // shows is not decided here.
        controller.spriteCommonSwitchOn = UiStyle.Sprite(runtime, SettingLayouts.SWITCH_ON);
        controller.spriteCommonSwitchOff = UiStyle.Sprite(runtime, SettingLayouts.SWITCH_OFF);
        controller.spriteTextSettingFontSizeSOn = UiStyle.Sprite(runtime, SIZE_S_ON);
        controller.spriteTextSettingFontSizeSOff = UiStyle.Sprite(runtime, SIZE_S_OFF);
        controller.spriteTextSettingFontSizeMOn = UiStyle.Sprite(runtime, SIZE_M_ON);
        controller.spriteTextSettingFontSizeMOff = UiStyle.Sprite(runtime, SIZE_M_OFF);
        controller.spriteTextSettingFontSizeLOn = UiStyle.Sprite(runtime, SIZE_L_ON);
        controller.spriteTextSettingFontSizeLOff = UiStyle.Sprite(runtime, SIZE_L_OFF);

        GameObject panel = SettingLayouts.Panel(root, new Vector2(920, 920), "Texts.TextSetting", controller.Dismiss);
        panel.AddComponent<TextSettingViewContent>();

        float gridWidth = COLOR_COLUMNS * COLOR_CELL + (COLOR_COLUMNS - 1) * COLOR_SPACING;
        // The height holds two rows, 2 * 120 + 20 = 260, so the grid spans 190 to 450 below the
        // panel's top and ends above the 500 given to the rows below. That is room for 12 colours;
        // a third row would reach 590.
        RectTransform colors = UiStyle.Rect(panel, "ColorLayer", new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(gridWidth, 2 * COLOR_CELL + COLOR_SPACING));
        // With the pivot on the top edge, the -190 places the grid's top rather than its middle.
        colors.Pivot = new Vector2(0.5f, 1);
        GridLayoutGroup grid = colors.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(COLOR_CELL, COLOR_CELL);
        grid.Spacing = new Vector2(COLOR_SPACING, COLOR_SPACING);
        grid.ColumnCount = COLOR_COLUMNS;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        TextSettingColorLayer layer = colors.GameObject.AddComponent<TextSettingColorLayer>();
        layer.colorCellTemplate = runtime.Templates.Load(COLOR_CELL_PATH);
        // A colour picked in the grid reaches the controller only through this event.
        layer.onSelectedColor.AddListener(controller.SelectTextSettingColor);

        // Both setting rows pass the same top and differ by their index, 0 here and 1 for bold.
        GameObject sizeRow = SettingLayouts.Row(panel, "FontSize", 0, top: 500);
        SettingLayouts.RowLabel(sizeRow, "Texts.TextSize", 50f);
        // The three buttons touch, one segmented control: S on the left, L at the row's end.
        controller.imageTextSettingFontSizeS = SizeButton(sizeRow, "S", 2, () => controller.SelectTextSettingFontSize(TextSettingViewController.FONT_SIZE_S));
        controller.imageTextSettingFontSizeM = SizeButton(sizeRow, "M", 1, () => controller.SelectTextSettingFontSize(TextSettingViewController.FONT_SIZE_M));
        controller.imageTextSettingFontSizeL = SizeButton(sizeRow, "L", 0, () => controller.SelectTextSettingFontSize(TextSettingViewController.FONT_SIZE_L));

        GameObject boldRow = SettingLayouts.Row(panel, "Bold", 1, top: 500);
        SettingLayouts.RowLabel(boldRow, "Texts.TextBold", 50f);
        // The controller keeps the switch's image, as it does the size buttons', to go with the on
        // and off sprites set above.
        controller.imageTextSettingBold = SettingLayouts.Switch(boldRow, controller.ToggleTextSettingBold);
        return root;
    }

    /// <summary>One size button, counted from the row's right end; its picture is the controller's to set.</summary>
    private static Image SizeButton(GameObject row, string letter, int fromRight, Action select)
    {
        // Anchor and pivot are both at the right middle, so x is the button's right edge: -30 for
        // L, -160 for M and -290 for S. Stepping by exactly one button width is what leaves no
        // gap.
        RectTransform rect = UiStyle.Rect(row, "FontSize" + letter, new Vector2(1, 0.5f), new Vector2(-30 - fromRight * SIZE_BUTTON_WIDTH, 0), new Vector2(SIZE_BUTTON_WIDTH, 100));
        rect.Pivot = new Vector2(1, 0.5f);
        Image image = rect.GameObject.AddComponent<Image>();
        image.Type = ImageType.Sliced;
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(select);
        rect.GameObject.AddComponent<ButtonNormalEffect>();
        // S, M and L are the same in every language: a size mark, not a word.
        UiStyle.Text(rect.GameObject, "Letter", 48f, true, TextAnchor.MiddleCenter, UiStyle.ink).Text = letter;
        return image;
    }

    public static GameObject BuildColorCell()
    {
        var root = new GameObject("ButtonTextSettingColor");
        // This matches the grid's cell size, as both come from the same constant.
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(COLOR_CELL, COLOR_CELL);
        Image image = root.AddComponent<Image>();
        image.PreserveAspect = true;
        ButtonTextSettingColor color = root.AddComponent<ButtonTextSettingColor>();
        root.AddComponent<Button>().OnClick.AddListener(color.ClickItem);
        root.AddComponent<ButtonCatEffect>();

        RectTransform swatch = UiStyle.Fill(root, "Swatch");
        // An inset of 18 on each side leaves an 84 square of colour inside the 120 cell, with the
        // root's image visible around it.
        swatch.Stretch(18, 18, 18, 18);
        Image swatchImage = swatch.GameObject.AddComponent<Image>();
        // The swatch covers the middle of the cell, so it must let presses through to the root's
        // image, which shares its object with the button.
        swatchImage.RaycastTarget = false;
        color.imageSwatch = swatchImage;
        return root;
    }
}
