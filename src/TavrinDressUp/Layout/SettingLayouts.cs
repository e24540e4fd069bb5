/*
 * Builds the settings popup in code as a tree of game objects, and supplies the parts that other
 * popups are put together from. Register ties two template paths to BuildSettingView and
 * BuildLanguageCell. BuildSettingView adds the controller first, because the panel, the switches
 * and the buttons take its methods as their tap actions, and then gives it the sprites, images and
 * texts it works on. The language list is a hidden layer of the same panel and loads its row
 * template by path, so that path must be registered before the popup is built. No changing state
 * is kept here: what a builder makes goes back to its caller or into the controller.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Layout;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Layout;

/// <summary>
/// The settings popup and its language rows, and the pieces every feature popup shares: the
/// panel with its title and close button, a row plate, a labelled switch.
/// </summary>
public static class SettingLayouts
{
    /// <summary>
    /// Links two places that must agree: Register stores the row builder under this path and
    /// BuildLanguageList loads it from there.
    /// </summary>
    public const string LANGUAGE_CELL_PATH = "Prefabs/LanguageCell";

    public const string SWITCH_ON = "UI/switch_on";
    public const string SWITCH_OFF = "UI/switch_off";
    public const string CLOSE_NORMAL = "UI/btn_close_n";
    public const string CLOSE_PRESSED = "UI/btn_close_p";
    public const string ROW_BACK = "UI/setting_row_bg";
    public const string LIST_BACK = "UI/list_bg";
    public const string ICON_BGM_ON = "UI/icon_bgm_on";
    public const string ICON_BGM_OFF = "UI/icon_bgm_off";
    public const string ICON_EFFECT_ON = "UI/icon_effect_on";
    public const string ICON_EFFECT_OFF = "UI/icon_effect_off";
    public const string ICON_SWAY_ON = "UI/icon_sway_on";
    public const string ICON_SWAY_OFF = "UI/icon_sway_off";
    public const string ICON_LANGUAGE = "UI/icon_language";
    public const string ICON_DROPDOWN = "UI/icon_dropdown";
    public const string LANGUAGE_BUTTON_NORMAL = "UI/btn_language_n";
    public const string LANGUAGE_BUTTON_PRESSED = "UI/btn_language_p";
    public const string LANGUAGE_ROW_SELECTED = "UI/lang_row_selected";

    public const float TITLE_SIZE = 72f;
    public const float LABEL_SIZE = 52f;
    /// <summary>
    /// Rows made by Row have this width, and RowLabel subtracts from it to size its text. In the
    /// 920 wide settings panel it leaves 60 on either side.
    /// </summary>
    public const float ROW_WIDTH = 800f;
    public const float ROW_HEIGHT = 150f;
    public const float LANGUAGE_ROW_WIDTH = 700f;
    /// <summary>
    /// BuildLanguageList multiplies this by the number of languages to size the list's box, so a
    /// taller row makes the whole box taller.
    /// </summary>
    public const float LANGUAGE_ROW_HEIGHT = 116f;

    /// <summary>The languages offered, in the list's order: the table's columns.</summary>
    public static readonly string[] arrayLanguage = ["English", "Korean", "Japanese", "Portuguese", "Russian", "Spanish", "ChineseTraditional"];

    /// <summary>Each of them named in itself, so a player lost in a foreign language finds their own.</summary>
    public static readonly string[] arrayOriginLanguage = ["English", "한국어", "日本語", "Português", "Русский", "Español", "繁體中文"];

    /// <summary>The chosen row's text: text colour 2, the game's pink.</summary>
    public static readonly Color selectedRowText = new(215, 68, 140);

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(SettingViewController.TEMPLATE_PATH, BuildSettingView);
        runtime.Templates.Register(LANGUAGE_CELL_PATH, BuildLanguageCell);
    }

    public static GameObject BuildSettingView()
    {
        // The popup's root object; the controller sits on it, and the visible content goes into a
        // panel beneath it.
        GameObject root = PopupLayouts.Root("SettingView", isClosableByBack: true);
        SettingViewController controller = root.AddComponent<SettingViewController>();
        Runtime runtime = root.Runtime;
        controller.spriteSwitchOn = UiStyle.Sprite(runtime, SWITCH_ON);
        controller.spriteSwitchOff = UiStyle.Sprite(runtime, SWITCH_OFF);
        controller.spriteBgmOn = UiStyle.Sprite(runtime, ICON_BGM_ON);
        controller.spriteBgmOff = UiStyle.Sprite(runtime, ICON_BGM_OFF);
        controller.spriteSoundEffectOn = UiStyle.Sprite(runtime, ICON_EFFECT_ON);
        controller.spriteSoundEffectOff = UiStyle.Sprite(runtime, ICON_EFFECT_OFF);
        controller.spriteCatPartsAnimOn = UiStyle.Sprite(runtime, ICON_SWAY_ON);
        controller.spriteCatPartsAnimOff = UiStyle.Sprite(runtime, ICON_SWAY_OFF);
        // The two arrays run in step: index 3 is "Portuguese" in one and "Português" in the other.
        // A new language needs an entry at the same place in both, and the length of the first
        // also sets the height of the list.
        controller.arrayLanguage = arrayLanguage;
        controller.arrayOriginLanguage = arrayOriginLanguage;

        // Four rows fit above the terms button: the row at index 3 starts 740 below the panel's
        // top and ends at 890, which leaves 290 of the 1180. A fifth row would end at 1070 and run
        // into the button.
        GameObject panel = Panel(root, new Vector2(920, 1180), "Texts.Setting", controller.Dismiss);
        panel.AddComponent<SettingViewContent>();

        (controller.imageIconBgm, controller.imageButtonBgm) = SwitchRow(panel, "Bgm", 0, "Texts.Bgm", controller.ToggleBgm);
        (controller.imageIconSoundEffect, controller.imageButtonSoundEffect) = SwitchRow(panel, "SoundEffect", 1, "Texts.SoundEffect", controller.ToggleSoundEffect);
        (controller.imageIconCatPartsAnim, controller.imageButtonCatPartsAnim) = SwitchRow(panel, "CatPartsAnim", 2, "Texts.CatPartsAnim", controller.ToggleCatPartsAnim);

        // Put together by hand instead of through SwitchRow, since this row has a button where the
        // others have a label and a switch.
        GameObject languageRow = Row(panel, "Language", 3);
        Icon(languageRow).Sprite = UiStyle.Sprite(runtime, ICON_LANGUAGE);
        // With its pivot on the right edge, the button covers 190 to 770 of the row's 800, and the
        // left 190 stays free for the icon.
        RectTransform languageButton = UiStyle.Rect(languageRow, "LanguageButton", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(580, 110));
        languageButton.Pivot = new Vector2(1, 0.5f);
        Button openList = PressButton(languageButton.GameObject, LANGUAGE_BUTTON_NORMAL, LANGUAGE_BUTTON_PRESSED);
        // Shifted 30 to the left of the button's middle to keep the language name clear of the
        // arrow at the right end.
        RectTransform languageLabel = UiStyle.Rect(languageButton.GameObject, "Label", new Vector2(0.5f), new Vector2(-30, 0), new Vector2(440, 100));
        // A plain label without a text key: its text is left empty here and the controller gets
        // the reference to fill it in.
        controller.textLanguage = Label(languageLabel, LABEL_SIZE, TextAnchor.MiddleCenter);
        controller.textLanguage.IsBold = true;
        RectTransform arrow = UiStyle.Rect(languageButton.GameObject, "Arrow", new Vector2(1, 0.5f), new Vector2(-55, 0), new Vector2(48, 48));
        Picture(arrow.GameObject, UiStyle.Sprite(runtime, ICON_DROPDOWN));

        RectTransform terms = UiStyle.Rect(panel, "TermsButton", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(560, 130));
        Button termsButton = PressButton(terms.GameObject, UiStyle.BUTTON_CANCEL_NORMAL, UiStyle.BUTTON_CANCEL_PRESSED);
        termsButton.OnClick.AddListener(controller.OpenTermsOfService);
        LocalizedLabel(UiStyle.Fill(terms.GameObject, "Label"), "Texts.TermsOfService", UiStyle.BUTTON_LABEL_SIZE * 0.85f, TextAnchor.MiddleCenter).IsBold = true;

        // Built last, so the list follows the rows and the terms button among the panel's children
        // and lies over them. The language button was made earlier, so its tap action can be added
        // only now that there is a list to show.
        GameObject list = BuildLanguageList(panel, controller);
        openList.OnClick.AddListener(() => list.SetActive(true));
        return root;
    }

    /// <summary>The language list over the whole panel: a veil that closes it when tapped, and the rows.</summary>
    private static GameObject BuildLanguageList(GameObject panel, SettingViewController controller)
    {
        RectTransform cover = UiStyle.Fill(panel, "LanguageContent");
        GameObject list = cover.GameObject;
        // The same picture at the same size as the panel, so the dim tint follows the panel's
        // outline.
        Image veil = UiStyle.SlicedImage(list, UiStyle.POPUP_PANEL);
        veil.Color = UiStyle.dim;

        // A tap beside the rows closes the list without a choice: an empty text is a clear tap area.
        GameObject closeArea = UiStyle.Fill(list, "CloseArea").GameObject;
        closeArea.AddComponent<UIText>();
        // Made before the box of rows, so the box lies over it and a tap on a row reaches the row
        // instead of closing the list.
        closeArea.AddComponent<Button>().OnClick.AddListener(() => list.SetActive(false));

        int rows = arrayLanguage.Length;
        const float spacing = 8f;
        const int padding = 30;
        // Seven rows give 7 × 116 + 6 × 8 + 2 × 30 = 920 in height, and the width is 700 + 60 =
        // 760. Another language adds 124, so nine still fit the 1180 high panel (1168) and ten do
        // not (1292).
        RectTransform box = UiStyle.Rect(list, "List", new Vector2(0.5f), Vector2.Zero, new Vector2(LANGUAGE_ROW_WIDTH + 2 * padding, rows * LANGUAGE_ROW_HEIGHT + (rows - 1) * spacing + 2 * padding));
        UiStyle.SlicedImage(box.GameObject, LIST_BACK);
        VerticalLayoutGroup group = box.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(padding, padding, padding, padding);
        group.Spacing = spacing;
        group.ChildAlignment = TextAnchor.UpperCenter;
        // The group places the rows but leaves their size alone: they keep what BuildLanguageCell
        // sets, which the box's height is reckoned from.
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;

        // No row is made here; this component receives the row template, the controller and the
        // box that is to hold the rows.
        LanguageContent content = list.AddComponent<LanguageContent>();
        content.languageCellTemplate = list.Runtime.Templates.Load(LANGUAGE_CELL_PATH);
        content.settingViewController = controller;
        content.goLanguageList = box.GameObject;
        list.SetActive(false);
        return list;
    }

    public static GameObject BuildLanguageCell()
    {
        var root = new GameObject("LanguageCell");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(LANGUAGE_ROW_WIDTH, LANGUAGE_ROW_HEIGHT);
        LanguageCell cell = root.AddComponent<LanguageCell>();
        Button button = root.AddComponent<Button>();
        button.OnClick.AddListener(cell.OnClickSelectLanguage);
        root.AddComponent<ButtonCatEffect>();

        // The chosen row's picture is loaded through the image so that the image is set up for
        // slicing, and is then moved to the cell. It has to be read before the sprite is cleared.
        // The row thus starts in its unchosen look, with the background empty and switched off.
        Image bg = UiStyle.SlicedImage(UiStyle.Fill(root, "Bg").GameObject, LANGUAGE_ROW_SELECTED);
        bg.RaycastTarget = false;
        cell.imageBg = bg;
        cell.spriteS = bg.Sprite;
        bg.Sprite = null;
        bg.Enabled = false;

        // The name is the row's tap area.
        UIText text = UiStyle.Text(root, "Text", 54f, true, TextAnchor.MiddleCenter, UiStyle.ink);
        text.RaycastTarget = true;
        cell.text = text;
        cell.colorN = UiStyle.ink;
        cell.colorS = selectedRowText;
        return root;
    }

    // ---- pieces shared by the feature popups ----

    /// <summary>The popup's content panel, with its title along the top and a close button in the corner.</summary>
    public static GameObject Panel(GameObject root, Vector2 size, string titleKey, Action close)
    {
        RectTransform panel = UiStyle.Rect(root, "Content", new Vector2(0.5f), Vector2.Zero, size);
        UiStyle.SlicedImage(panel.GameObject, UiStyle.POPUP_PANEL);

        // Leaves 160 free on either side so that a long title stays off the close button: 600 for
        // a panel 920 wide. The panel must be wider than 320 to have any title room.
        RectTransform title = UiStyle.Rect(panel.GameObject, "Title", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(size.X - 320, 110));
        // Hung by its top edge, the title takes up 50 to 160 below the panel's top, which is 40
        // short of where Row starts by default.
        title.Pivot = new Vector2(0.5f, 1);
        LocalizedLabel(title, titleKey, TITLE_SIZE, TextAnchor.MiddleCenter).IsBold = true;

        RectTransform closeRect = UiStyle.Rect(panel.GameObject, "CloseButton", new Vector2(1, 1), new Vector2(-80, -80), new Vector2(110, 110));
        CloseButton(closeRect.GameObject).OnClick.AddListener(close);
        return panel.GameObject;
    }

    /// <summary>A row plate across the panel, the given number of rows below the title.</summary>
    public static GameObject Row(GameObject panel, string name, float index, float top = 200f)
    {
        // Rows step down by 180, their height plus a gap of 30: index 0 lies at -200 and index 3
        // at -740. The index is a float, so 0.5 gives a place halfway, at -290.
        RectTransform row = UiStyle.Rect(panel, name + "Row", new Vector2(0.5f, 1), new Vector2(0, -top - index * (ROW_HEIGHT + 30)), new Vector2(ROW_WIDTH, ROW_HEIGHT));
        row.Pivot = new Vector2(0.5f, 1);
        UiStyle.SlicedImage(row.GameObject, ROW_BACK).RaycastTarget = false;
        return row.GameObject;
    }

    /// <summary>A row with an icon, a localised label and a switch; returns the icon and the switch's picture.</summary>
    private static (Image Icon, Image Switch) SwitchRow(GameObject panel, string name, int index, string labelKey, Action toggle)
    {
        GameObject row = Row(panel, name, index);
        Image icon = Icon(row);
        // Starts the text at 180, to the right of the icon that is placed around 95.
        RowLabel(row, labelKey, 180f);
        return (icon, Switch(row, toggle));
    }

    /// <summary>A localised label from the row's left side (after its icon, if any).</summary>
    public static UIText RowLabel(GameObject row, string key, float left)
    {
        // Keeps 250 free at the right end for the switch, so a left of 180 gives a text 370 wide.
        // The sum uses ROW_WIDTH and not the row's real size, so it suits rows made by Row.
        RectTransform label = UiStyle.Rect(row, "Label", new Vector2(0, 0.5f), new Vector2(left, 0), new Vector2(ROW_WIDTH - left - 250, 120));
        label.Pivot = new Vector2(0, 0.5f);
        UIText text = LocalizedLabel(label, key, LABEL_SIZE, TextAnchor.MiddleLeft);
        text.IsBold = true;
        return text;
    }

    /// <summary>A switch at the row's right end; its picture is the controller's to set.</summary>
    public static Image Switch(GameObject row, Action toggle)
    {
        RectTransform rect = UiStyle.Rect(row, "Switch", new Vector2(1, 0.5f), new Vector2(-125, 0), new Vector2(190, 96));
        // No picture yet: a button given a picture would put it back over the controller's on or off.
        Image image = rect.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        Button button = rect.GameObject.AddComponent<Button>();
        // A tap just calls the toggle and changes no picture here, so the toggle's owner must
        // update the returned image itself.
        button.OnClick.AddListener(toggle);
        rect.GameObject.AddComponent<ButtonNormalEffect>();
        return image;
    }

    /// <summary>A button showing a fixed picture, pressed or not, with the ordinary click sound.</summary>
    public static Button PressButton(GameObject go, string normal, string pressed)
    {
        // The image comes first because its sprite is handed to the button as the normal picture.
        Image image = UiStyle.SlicedImage(go, normal);
        Button button = go.AddComponent<Button>();
        button.SetSprites(image.Sprite, UiStyle.Sprite(go.Runtime, pressed));
        go.AddComponent<ButtonNormalEffect>();
        return button;
    }

    /// <summary>A popup's round close button.</summary>
    public static Button CloseButton(GameObject go)
    {
        // The look and the focus shape are set here, but no action: the caller adds its own
        // listener to the returned button.
        Button button = PressButton(go, CLOSE_NORMAL, CLOSE_PRESSED);
        go.AddComponent<Engine.UI.Focus.RoundFocus>();
        return button;
    }

    /// <summary>
    /// The key goes on a LocalizedText beside the UIText, and no text is written here. The
    /// component is created with its key already set, so it is never attached without one.
    /// </summary>
    public static UIText LocalizedLabel(RectTransform rect, string key, float size, TextAnchor alignment)
    {
        UIText text = Label(rect, size, alignment);
        rect.GameObject.AddComponent(new LocalizedText { Key = key });
        return text;
    }

    /// <summary>
    /// Takes no taps, so a label on a button leaves the press to the button beneath it.
    /// </summary>
    private static UIText Label(RectTransform rect, float size, TextAnchor alignment)
    {
        UIText text = rect.GameObject.AddComponent<UIText>();
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = UiStyle.ink;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Has no sprite yet: the language row sets one at once, while the switch rows pass the image
    /// to the controller together with its on and off sprites.
    /// </summary>
    private static Image Icon(GameObject row)
    {
        RectTransform rect = UiStyle.Rect(row, "Icon", new Vector2(0, 0.5f), new Vector2(95, 0), new Vector2(120, 120));
        return Picture(rect.GameObject, null);
    }

    /// <summary>
    /// A null sprite is allowed and leaves the image to be filled later. Taps pass through, which
    /// lets the dropdown arrow sit on the language button without blocking it.
    /// </summary>
    private static Image Picture(GameObject go, Engine.Resources.Sprite? sprite)
    {
        Image image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
