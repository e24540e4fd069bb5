using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>One text colour button: its chosen picture while its colour is the stored one.</summary>
public sealed class ButtonTextSettingColor : Behaviour
{
    public int index;
    public Sprite? spriteN;
    public Sprite? spriteP;

    /// <summary>Set by the row; run after this colour has been stored.</summary>
    public Action? selectedColor;

    public Image? image;

    /// <summary>A dot of the colour itself, shown only while the button's picture is missing.</summary>
    public Image? imageSwatch;

    private Preferences Prefs => Runtime.Services.Require<Preferences>();

    protected override void Start()
    {
        image = GameObject.GetComponent<Image>();
        if (imageSwatch != null)
        {
            imageSwatch.Color = CatInfo.arrayTextColor[index];
            imageSwatch.GameObject.SetActive(spriteN == null);
        }
        UpdateColor();
    }

    public void ClickItem()
    {
        Prefs.SetInt(CatalogPreferences.TEXT_SETTING_COLOR_INDEX, index);
        selectedColor?.Invoke();
    }

    public void UpdateColor()
    {
        if (image != null)
        {
            image.Sprite = Prefs.GetInt(CatalogPreferences.TEXT_SETTING_COLOR_INDEX, CatInfo.OVER_TEXT_DEFAULT_COLOR) == index ? spriteP : spriteN;
        }
    }
}
