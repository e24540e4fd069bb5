using System.Globalization;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// One of the three slot cards of the slot strip: the slot's number on its badge and a
/// miniature of the outfit stored in it, or the empty mark. The card holds nothing itself;
/// every refresh reads the store again.
/// </summary>
public sealed class CatSlot : BasicBehaviour
{
    public GameObject? goMainCanvas;
    public GameObject? goCatSlotNumber;
    public GameObject? goCatSlotCat;
    public GameObject? goCatSlotBg;
    public GameObject? goCatSlotEmpty;

    /// <summary>The card's own delete mark; an empty slot has nothing to delete and shows none.</summary>
    public GameObject? goCatSlotDelete;
    public int catSlotPage = 1;

    /// <summary>1, 2 or 3: the card's place on the page.</summary>
    public int position = 1;

    public int catSlotSeq = 1;
    public bool isSelected;
    public Sprite? slotBgN;
    public Sprite? slotBgS;
    public Sprite? numberBgN;
    public Sprite? numberBgS;
    public UIText? textCatSlotNumber;

    /// <summary>The badge's height, its narrowest (a round badge), and the room it keeps on either side of the number, canvas units.</summary>
    public float numberBadgeHeight = 72f;
    public float numberPadding = 20f;
    public CatSlotCat? catSlotCat;
    public RectTransform? rtCatSlotCat;
    public Image? imageSlotBg;
    public Image? imageNumberBg;

    /// <summary>The outfit store; the game's when not set.</summary>
    public DBManager? dbManager;

    private DBManager Db => dbManager ?? DBManager.Instance ?? throw new InvalidOperationException("The slot card has no outfit store.");

    /// <summary>The slot a card at this place shows on this page.</summary>
    public static int SeqOf(int position, int page) => position + page * CatInfo.CAT_SLOTS_PER_PAGE - CatInfo.CAT_SLOTS_PER_PAGE;

    protected override void Start()
    {
        imageSlotBg = this.Required<Image>(goCatSlotBg, nameof(goCatSlotBg));
        imageNumberBg = this.Required<Image>(goCatSlotNumber, nameof(goCatSlotNumber));
        CreateCatSlot();
        SetSelect(isSelected);
    }

    /// <summary>Shows this card's page: its number, the miniature's scale, then the slot's outfit.</summary>
    public void SetPage(int page)
    {
        catSlotPage = page;
        catSlotSeq = SeqOf(position, page);
    }

    public void CreateCatSlot()
    {
        if (textCatSlotNumber != null)
        {
            textCatSlotNumber.Text = catSlotSeq.ToString(CultureInfo.InvariantCulture);
            // A longer number (two digits from slot 10 on) gets a longer badge, never smaller digits.
            float width = Math.Max(numberBadgeHeight, textCatSlotNumber.PreferredWidth + 2 * numberPadding);
            this.Required<RectTransform>(goCatSlotNumber, nameof(goCatSlotNumber)).SetSize(width, numberBadgeHeight);
        }
        if (catSlotCat != null && rtCatSlotCat != null && UIInfo.canvasWidth > 0)
        {
            float ratio = rtCatSlotCat.Rect.Width / UIInfo.canvasWidth;
            catSlotCat.resizeRatioX = ratio;
            catSlotCat.resizeRatioY = ratio;
        }
        RefreshCatSlot();
    }

    public void SetSelect(bool isSelected)
    {
        this.isSelected = isSelected;
        if (imageSlotBg != null)
        {
            imageSlotBg.Sprite = isSelected ? slotBgS : slotBgN;
        }
        if (imageNumberBg != null)
        {
            imageNumberBg.Sprite = isSelected ? numberBgS : numberBgN;
        }
    }

    /// <summary>Builds the miniature from the store and shows it, or the empty mark.</summary>
    public void RefreshCatSlot()
    {
        if (catSlotCat == null)
        {
            return;
        }
        catSlotCat.LoadCat();
        bool isSlotEmpty = catSlotCat.isEmpty;
        this.Required(goCatSlotCat, nameof(goCatSlotCat)).SetActive(!isSlotEmpty);
        this.Required(goCatSlotEmpty, nameof(goCatSlotEmpty)).SetActive(isSlotEmpty);
        this.Required(goCatSlotDelete, nameof(goCatSlotDelete)).SetActive(!isSlotEmpty);
    }

    /// <summary>The card's own delete mark: asks, then empties this slot. The selection stays; an empty slot is not asked about.</summary>
    public void DeleteCatSlot()
    {
        if (goMainCanvas == null || isEmpty())
        {
            return;
        }
        LocalizationTable texts = Runtime.Services.Require<LocalizationTable>();
        AlertViewController.Show(goMainCanvas, texts.Get("Texts.CatSlotDelete"), AlertViewOptions.Confirm(texts, () =>
        {
            Db.DeleteCatPartsWithCatSlotSeq(catSlotSeq);
            RefreshCatSlot();
        }));
    }

    // Named like the miniature's flag it reads, as the rest of the slot code calls it.
#pragma warning disable IDE1006
    public bool isEmpty() => catSlotCat == null || catSlotCat.isEmpty;
#pragma warning restore IDE1006
}
