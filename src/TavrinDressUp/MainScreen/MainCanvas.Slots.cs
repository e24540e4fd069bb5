using System.Globalization;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.MainScreen;

/// <summary>The slot strip: pages of three saved outfits, and saving, wearing and deleting them.</summary>
public sealed partial class MainCanvas
{
    public GameObject? goMainLayer;
    public GameObject? goCatSlotLayer;
    public GameObject? goCatSlotContent1;
    public GameObject? goCatSlotContent2;
    public GameObject? goCatSlotContent3;
    public GameObject? goCatSlotPageInputField;
    public CatSlot? catSlot1;
    public CatSlot? catSlot2;
    public CatSlot? catSlot3;
    public int selectedCatSlotSeq;

    private IEnumerable<CatSlot> CatSlots => new[] { catSlot1, catSlot2, catSlot3 }.OfType<CatSlot>();

    private TextInputField PageInput => this.Required<TextInputField>(goCatSlotPageInputField, nameof(goCatSlotPageInputField));

    // On every entry the strip shows page 1 with slot 1 selected.
    private void SetUpCatSlots()
    {
        catSlot1 = this.Required<CatSlot>(goCatSlotContent1, nameof(goCatSlotContent1));
        catSlot2 = this.Required<CatSlot>(goCatSlotContent2, nameof(goCatSlotContent2));
        catSlot3 = this.Required<CatSlot>(goCatSlotContent3, nameof(goCatSlotContent3));
        if (PageInput is { } input)
        {
            input.Text = CatInfo.INIT_CAT_SLOT_PAGE.ToString(CultureInfo.InvariantCulture);
        }
        foreach (CatSlot slot in CatSlots)
        {
            slot.SetPage(CatInfo.INIT_CAT_SLOT_PAGE);
        }
        if (catSlot1 != null)
        {
            selectedCatSlotSeq = catSlot1.catSlotSeq;
            catSlot1.isSelected = catSlot1.catSlotSeq == 1;
        }
    }

    /// <summary>The slot strip takes the place of the panel and the tools; the back key or its close button brings them back.</summary>
    public void ShowCatSlotLayer(bool isShown)
    {
        this.Required(goCatSlotLayer, nameof(goCatSlotLayer)).SetActive(isShown);
        this.Required(goMainLayer, nameof(goMainLayer)).SetActive(!isShown);
    }

    /// <summary>
    /// Shows the typed page. A page below 1 shows page 1 and one above the last shows the last,
    /// and the input then reads the page shown; text that is not a whole number changes nothing.
    /// </summary>
    public void InputCatSlotPage(string inputCatSlotPage)
    {
        if (!int.TryParse(inputCatSlotPage, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int page))
        {
            return;
        }
        page = Math.Clamp(page, CatInfo.MIN_CAT_SLOT_PAGE, CatInfo.MAX_CAT_SLOT_PAGE);
        if (PageInput is { } input)
        {
            input.Text = page.ToString(CultureInfo.InvariantCulture);
        }
        foreach (CatSlot slot in CatSlots)
        {
            slot.SetPage(page);
            slot.CreateCatSlot();
            slot.SetSelect(slot.catSlotSeq == selectedCatSlotSeq);
            slot.RefreshCatSlot();
        }
    }

    private int ShownPage => catSlot1?.catSlotPage ?? CatInfo.INIT_CAT_SLOT_PAGE;

    public void PrevCatSlotPage()
    {
        int page = ShownPage - 1;
        InputCatSlotPage((page <= 0 ? CatInfo.MAX_CAT_SLOT_PAGE : page).ToString(CultureInfo.InvariantCulture));
    }

    public void NextCatSlotPage()
    {
        int page = ShownPage + 1;
        InputCatSlotPage((page > CatInfo.MAX_CAT_SLOT_PAGE ? CatInfo.MIN_CAT_SLOT_PAGE : page).ToString(CultureInfo.InvariantCulture));
    }

    public void SelectCatSlot(GameObject slotObject)
    {
        ArgumentNullException.ThrowIfNull(slotObject);
        foreach (CatSlot slot in CatSlots)
        {
            slot.SetSelect(false);
        }
        CatSlot? chosen = slotObject.GetComponent<CatSlot>();
        if (chosen == null)
        {
            return;
        }
        selectedCatSlotSeq = chosen.catSlotSeq;
        chosen.SetSelect(true);
    }

    private bool IsSelectedSlotFilled => Db.GetListWearCatPartsWithCatSlotSeq(selectedCatSlotSeq).Count > 0;

    public void ShowAlertViewSaveCatSlot()
    {
        if (!IsSelectedSlotFilled)
        {
            SaveCatSlot();
            return;
        }
        AlertViewController.Show(GameObject, Texts.Get("Texts.CatSlotReallySave"), AlertViewOptions.Confirm(Texts, SaveCatSlot));
    }

    /// <summary>Replaces the selected slot's outfit by what the cat and the background wear now.</summary>
    public void SaveCatSlot()
    {
        // One step: a crash in the middle leaves the slot's old outfit, never an empty or half slot.
        Db.RunAsOneStep(() =>
        {
            Db.DeleteCatPartsWithCatSlotSeq(selectedCatSlotSeq);
            if (goCat != null)
            {
                Db.SaveCatPartsWithGo(goCat, selectedCatSlotSeq);
            }
            if (goBg != null)
            {
                Db.SaveCatPartsWithGo(goBg, selectedCatSlotSeq);
            }
        });
        CatSlots.FirstOrDefault(s => s.catSlotSeq == selectedCatSlotSeq)?.RefreshCatSlot();
        ShowSlotNote("Texts.SlotSaved");
    }

    /// <summary>Dresses the cat in the selected slot's outfit; an empty slot changes nothing and says so.</summary>
    public void LoadCatSlot()
    {
        if (!IsSelectedSlotFilled)
        {
            ShowSlotNote("Texts.SlotEmpty");
            return;
        }
        if (cat == null)
        {
            return;
        }
        // The slot's outfit in place of the worn one, groups and places as stored, in one step.
        Wardrobe wardrobe = cat.Wardrobe;
        Outfit slot = Db.ReadOutfitValue(selectedCatSlotSeq, wardrobe.Catalog);
        wardrobe.Apply(WearingRule.Load(wardrobe.Outfit, slot, wardrobe.Catalog), ChangeKind.Whole);
    }

    // A note that fades by itself: the slot strip stays in reach while it shows.
    private void ShowSlotNote(string key) =>
        ToastViewController.Show(GameObject, string.Format(CultureInfo.InvariantCulture, Texts.Get(key), selectedCatSlotSeq));

    public void ShowAlertViewDeleteAllCatSlot() =>
        AlertViewController.Show(GameObject, Texts.Get("Texts.ItemAllDelete"), AlertViewOptions.Confirm(Texts, DeleteAllCatSlot));

    /// <summary>Empties every slot of every page; the outfit the cat wears stays.</summary>
    public void DeleteAllCatSlot()
    {
        Db.DeleteAllCatPartsOnCatSlot();
        foreach (CatSlot slot in CatSlots)
        {
            slot.RefreshCatSlot();
        }
    }
}
