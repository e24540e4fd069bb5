using System.Globalization;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// A tool cell in front of the Text kind's items: the text style popup, or a new overlay text
/// in the colour chosen there.
/// </summary>
public sealed class EtcItemContent : Behaviour
{
    public enum EtcItemContentType
    {
        TextSetting = 1,
        AddText = 2,
    }

    public delegate void CompleteEtcItemContent(EtcItemContentType etcItemContentType);

    public const string TEXT_SETTING_NORMAL = "UI/item_txt01_n";
    public const string TEXT_SETTING_PRESSED = "UI/item_txt01_p";
    public const string ADD_TEXT_NORMAL = "UI/item_txt02_{0:D3}_n";
    public const string ADD_TEXT_PRESSED = "UI/item_txt02_{0:D3}_p";

    public EtcItemContentType etcItemContentType;
    public GameObject? goMainCanvas;
    public GameObject? goCat;
    public CompleteEtcItemContent? completeEtcItemContent;

    /// <summary>The pictures handed to the button; only the pressed one is ever filled in.</summary>
    public Sprite? spriteState;

    public Image? image;
    public Button? button;
    public Sprite? spriteN;
    public Sprite? spriteP;

    protected override void Start()
    {
        spriteState = null;
        image = GameObject.GetComponent<Image>();
        button = GameObject.GetComponent<Button>();
        LoadSprites();
    }

    /// <summary>Reloads the pictures, so the add-text cell shows a newly chosen colour.</summary>
    public void UpdateItem() => LoadSprites();

    /// <summary>The add-text pictures are numbered by colour, 1 to 12.</summary>
    public static string SpritePath(EtcItemContentType type, bool isPressed, int colorIndex) => type switch
    {
        EtcItemContentType.TextSetting => isPressed ? TEXT_SETTING_PRESSED : TEXT_SETTING_NORMAL,
        _ => string.Format(CultureInfo.InvariantCulture, isPressed ? ADD_TEXT_PRESSED : ADD_TEXT_NORMAL, colorIndex + 1),
    };

    private void LoadSprites()
    {
        spriteN = Runtime.Resources.LoadSprite(SpritePath(etcItemContentType, false, ColorIndex()));
        spriteP = Runtime.Resources.LoadSprite(SpritePath(etcItemContentType, true, ColorIndex()));
        if (image != null)
        {
            image.Sprite = spriteN;
        }
        spriteState = spriteP;
        button?.SetSprites(spriteN, spriteState);
    }

    private int ColorIndex() =>
        Runtime.Services.Get<Preferences>()?.GetInt(CatalogPreferences.TEXT_SETTING_COLOR_INDEX, CatInfo.OVER_TEXT_DEFAULT_COLOR) ?? CatInfo.OVER_TEXT_DEFAULT_COLOR;

    public void ClickItem()
    {
        switch (etcItemContentType)
        {
            case EtcItemContentType.AddText:
                if (CatInfo.catPartsItemOverlayText != null)
                {
                    Cat cat = this.Required<Cat>(goCat, nameof(goCat));
                    cat.AddCatParts(CatInfo.catPartsItemOverlayText);
                    // The new text is typed into at once.
                    cat.EditNewestOverlayText();
                }
                break;
            case EtcItemContentType.TextSetting:
                if (goMainCanvas != null)
                {
                    TextSettingViewController.Show(goMainCanvas, () => completeEtcItemContent?.Invoke(EtcItemContentType.TextSetting));
                }
                break;
        }
    }
}
