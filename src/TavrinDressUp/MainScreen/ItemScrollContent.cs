using System.Collections;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Secrets;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Wearing;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// The item grid of the selected kind. Every rebuild makes all cells anew from the catalog; the
/// Text kind gets its two tool cells first. A tap dresses the cat or changes the background.
/// The cells of the items the stage shows now are marked as worn, whatever changed it.
/// </summary>
public sealed class ItemScrollContent : BasicBehaviour
{
    public Template? itemCellTemplate;
    public Template? etcCellTemplate;
    public GameObject? goMainCanvas;
    public GameObject? goCat;
    public GameObject? goBg;
    public GameObject? goEmptyItem;
    public GameObject? goItemScroll;
    public GameObject? goEtcItemContentTextSetting;
    public GameObject? goEtcItemContentAddText;
    public CatPartsKind? catPartsKind;

    /// <summary>The catalog; the game's when not set.</summary>
    public DBManager? dbManager;

    private DBManager Db => dbManager ?? DBManager.Instance ?? throw new InvalidOperationException("The item grid has no catalog.");

    // The listed kind's items that the cells show as worn, and the ones worn now: compared at
    // the end of every frame, so that any change of the stage (a tap, the bin, a reset, a slot
    // worn, a set or a rule that takes items off) is marked before the frame is drawn.
    private HashSet<int> markedItemSeqs = new();
    private HashSet<int> wornItemSeqs = new();

    protected override void Start() => Init();

    public override void Init()
    {
        base.Init();
        CreateContent(0);
    }

    public void CreateContent() => CreateContent(0);

    /// <summary>Rebuilds the cells; then 0 keeps the scroll position, 1 scrolls to the top, anything else to the bottom.</summary>
    public void CreateContent(int scrollMove)
    {
        foreach (GameObject child in GameObject.Children.ToArray())
        {
            child.Destroy();
        }
        goEtcItemContentTextSetting = null;
        goEtcItemContentAddText = null;
        if (catPartsKind == null)
        {
            this.Required(goEmptyItem, nameof(goEmptyItem)).SetActive(true);
            return;
        }
        List<CatPartsItem> items = Db.GetListCatPartsItem(catPartsKind);
        CollectWornItemSeqs(markedItemSeqs);
        if (catPartsKind.catPartsKindType == KindType.Text)
        {
            goEtcItemContentTextSetting = CreateEtcCell(EtcItemContent.EtcItemContentType.TextSetting);
            goEtcItemContentAddText = CreateEtcCell(EtcItemContent.EtcItemContentType.AddText);
        }
        foreach (CatPartsItem item in items)
        {
            GameObject cellObject = Require(itemCellTemplate, nameof(itemCellTemplate)).Instantiate(GameObject);
            ItemContent cell = cellObject.GetComponent<ItemContent>()
                ?? throw new InvalidOperationException("The item cell template has no item cell.");
            cell.catPartsItem = item;
            cell.clickItemDelegate = ClickItem;
            cell.isWorn = markedItemSeqs.Contains(item.seq);
        }
        this.Required(goEmptyItem, nameof(goEmptyItem)).SetActive(items.Count == 0);
        if (scrollMove != 0)
        {
            StopAllRoutines();
            StartRoutine(AutoScroll(scrollMove));
        }
    }

    protected override void LateUpdate()
    {
        if (catPartsKind == null)
        {
            return;
        }
        CollectWornItemSeqs(wornItemSeqs);
        if (wornItemSeqs.SetEquals(markedItemSeqs))
        {
            return;
        }
        (markedItemSeqs, wornItemSeqs) = (wornItemSeqs, markedItemSeqs);
        foreach (GameObject child in GameObject.Children)
        {
            if (child.GetComponent<ItemContent>() is { catPartsItem: { } item } cell)
            {
                cell.SetWorn(markedItemSeqs.Contains(item.seq));
            }
        }
    }

    /// <summary>The items of the listed kind that the cat wears now (the background among them), as the worn outfit holds them.</summary>
    private void CollectWornItemSeqs(HashSet<int> into)
    {
        into.Clear();
        if (catPartsKind == null)
        {
            return;
        }
        foreach (WornItem item in this.Required<Cat>(goCat, nameof(goCat)).Wardrobe.Outfit.Items)
        {
            if (item.KindSeq == catPartsKind.seq)
            {
                into.Add(item.ItemSeq);
            }
        }
    }

    private GameObject CreateEtcCell(EtcItemContent.EtcItemContentType type)
    {
        GameObject cellObject = Require(etcCellTemplate, nameof(etcCellTemplate)).Instantiate(GameObject);
        EtcItemContent cell = cellObject.GetComponent<EtcItemContent>()
            ?? throw new InvalidOperationException("The tool cell template has no tool cell.");
        cell.etcItemContentType = type;
        cell.goMainCanvas = goMainCanvas;
        cell.goCat = goCat;
        cell.completeEtcItemContent = CompleteEtcItemContent;
        return cellObject;
    }

    // After the frame's layout has sized the new list, so the position means its real ends.
    private IEnumerator AutoScroll(int scrollMove)
    {
        yield return Wait.EndOfFrame;
        this.Required<ScrollRect>(goItemScroll, nameof(goItemScroll)).VerticalNormalizedPosition = scrollMove == 1 ? 1f : 0f;
    }

    public void ClickItem(CatPartsItem catPartsItem)
    {
        ArgumentNullException.ThrowIfNull(catPartsItem);
        switch (catPartsItem.catPartsKind.catPartsKindType)
        {
            case KindType.Special:
                // A bundle or a secret gift is only looked at: its picture opens, nothing is worn.
                GameObject screen = this.Required(goMainCanvas, nameof(goMainCanvas));
                if (catPartsItem.isPay)
                {
                    GetSecretViewController.ShowCatProduct(screen, catPartsItem.productSeq);
                }
                else
                {
                    GetSecretViewController.Show(screen, catPartsItem.secretSeq);
                }
                break;
            case KindType.Bg:
                this.Required<Bg>(goBg, nameof(goBg)).AddCatParts(catPartsItem);
                break;
            default:
                this.Required<Cat>(goCat, nameof(goCat)).AddCatParts(catPartsItem);
                break;
        }
    }

    public void CompleteEtcItemContent(EtcItemContent.EtcItemContentType etcItemContentType)
    {
        if (etcItemContentType == EtcItemContent.EtcItemContentType.TextSetting)
        {
            this.Required<EtcItemContent>(goEtcItemContentAddText, nameof(goEtcItemContentAddText)).UpdateItem();
        }
    }

    private static Template Require(Template? template, string name) =>
        template ?? throw new InvalidOperationException($"The item grid has no {name}.");
}
