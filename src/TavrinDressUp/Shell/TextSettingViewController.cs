using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>
/// The text style popup: the colour, weight and size that the next overlay texts are made with.
/// Each change is stored at once, one key per change; texts already on the picture keep theirs.
/// </summary>
public sealed class TextSettingViewController : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/TextSettingView";

    public const int FONT_SIZE_S = 0;
    public const int FONT_SIZE_M = 1;
    public const int FONT_SIZE_L = 2;

    private static readonly PopupTemplate viewTemplate = new(TEMPLATE_PATH);

    /// <summary>The caller's, run each time a colour is picked (never for weight or size).</summary>
    public Action? actionSelectTextSettingColor;

    public Image? imageTextSettingBold;
    public Sprite? spriteCommonSwitchOn;
    public Sprite? spriteCommonSwitchOff;
    public Image? imageTextSettingFontSizeS;
    public Image? imageTextSettingFontSizeM;
    public Image? imageTextSettingFontSizeL;
    public Sprite? spriteTextSettingFontSizeSOn;
    public Sprite? spriteTextSettingFontSizeSOff;
    public Sprite? spriteTextSettingFontSizeMOn;
    public Sprite? spriteTextSettingFontSizeMOff;
    public Sprite? spriteTextSettingFontSizeLOn;
    public Sprite? spriteTextSettingFontSizeLOff;
    public bool isOnTextSettingBold;
    public int textSettingFontSize;

    private Preferences Prefs => Runtime.Services.Require<Preferences>();

    public static TextSettingViewController Show(GameObject parent, Action? actionSelectTextSettingColor)
    {
        TextSettingViewController controller = viewTemplate.Show<TextSettingViewController>(parent);
        controller.actionSelectTextSettingColor = actionSelectTextSettingColor;
        controller.InitContent();
        return controller;
    }

    public void InitContent()
    {
        Preferences prefs = Prefs;
        isOnTextSettingBold = prefs.GetInt(CatalogPreferences.TEXT_SETTING_BOLD, CatInfo.OVER_TEXT_DEFAULT_STYLE) == 1;
        textSettingFontSize = prefs.GetInt(CatalogPreferences.TEXT_SETTING_FONT_SIZE, CatInfo.OVER_TEXT_DEFAULT_SIZE);
        SettingTextSettingBold();
        SettingTextSettingFontSize();
    }

    public void SettingTextSettingBold()
    {
        if (imageTextSettingBold != null)
        {
            imageTextSettingBold.Sprite = isOnTextSettingBold ? spriteCommonSwitchOn : spriteCommonSwitchOff;
        }
    }

    /// <summary>Exactly one size shows as chosen: 1 is M, 2 is L, anything else (a stray stored value too) is S.</summary>
    public void SettingTextSettingFontSize()
    {
        int shown = textSettingFontSize is FONT_SIZE_M or FONT_SIZE_L ? textSettingFontSize : FONT_SIZE_S;
        ShowSize(imageTextSettingFontSizeS, shown == FONT_SIZE_S, spriteTextSettingFontSizeSOn, spriteTextSettingFontSizeSOff);
        ShowSize(imageTextSettingFontSizeM, shown == FONT_SIZE_M, spriteTextSettingFontSizeMOn, spriteTextSettingFontSizeMOff);
        ShowSize(imageTextSettingFontSizeL, shown == FONT_SIZE_L, spriteTextSettingFontSizeLOn, spriteTextSettingFontSizeLOff);
    }

    public void ToggleTextSettingBold()
    {
        isOnTextSettingBold = !isOnTextSettingBold;
        Prefs.SetInt(CatalogPreferences.TEXT_SETTING_BOLD, isOnTextSettingBold ? 1 : 0);
        SettingTextSettingBold();
    }

    public void SelectTextSettingFontSize(int value)
    {
        textSettingFontSize = value;
        Prefs.SetInt(CatalogPreferences.TEXT_SETTING_FONT_SIZE, value);
        SettingTextSettingFontSize();
    }

    /// <summary>The colour row reports a pick here (after storing it); the popup stays open.</summary>
    public void SelectTextSettingColor() => actionSelectTextSettingColor?.Invoke();

    public void Dismiss() => GameObject.Destroy();

    private static void ShowSize(Image? image, bool isSelected, Sprite? on, Sprite? off)
    {
        if (image != null)
        {
            image.Sprite = isSelected ? on : off;
        }
    }
}
