using System.Collections;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Secrets;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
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
            goEmptyItem?.SetActive(true);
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
        goEmptyItem?.SetActive(items.Count == 0);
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

    /// <summary>The items of the listed kind that its stage shows: a background's on the background stage, any other's on the cat.</summary>
    private void CollectWornItemSeqs(HashSet<int> into)
    {
        into.Clear();
        if (catPartsKind == null)
        {
            return;
        }
        Dictionary<int, Dictionary<int, List<GameObject>>>? kinds = catPartsKind.catPartsKindType == KindType.Bg
            ? goBg?.GetComponent<Bg>()?.hashtableCatPartsKindGroups
            : goCat?.GetComponent<Cat>()?.hashtableCatPartsKindGroups;
        if (kinds == null || !kinds.TryGetValue(catPartsKind.seq, out Dictionary<int, List<GameObject>>? groups))
        {
            return;
        }
        foreach (List<GameObject> parts in groups.Values)
        {
            // Every layer of a worn item carries its item; the first one still there says which.
            foreach (GameObject part in parts)
            {
                if (!part.IsDestroyed && part.GetComponent<CatParts>() is { } record)
                {
                    into.Add(record.catPartsItemSeq);
                    break;
                }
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
        if (goItemScroll?.GetComponent<ScrollRect>() is { } scroll)
        {
            scroll.VerticalNormalizedPosition = scrollMove == 1 ? 1f : 0f;
        }
    }

    public void ClickItem(CatPartsItem catPartsItem)
    {
        ArgumentNullException.ThrowIfNull(catPartsItem);
        switch (catPartsItem.catPartsKind.catPartsKindType)
        {
            case KindType.Special:
                // A bundle or a secret gift is only looked at: its picture opens, nothing is worn.
                if (goMainCanvas == null)
                {
                    break;
                }
                if (catPartsItem.isPay)
                {
                    GetSecretViewController.ShowCatProduct(goMainCanvas, catPartsItem.productSeq);
                }
                else
                {
                    GetSecretViewController.Show(goMainCanvas, catPartsItem.secretSeq);
                }
                break;
            case KindType.Bg:
                goBg?.GetComponent<Bg>()?.AddCatParts(catPartsItem);
                break;
            default:
                goCat?.GetComponent<Cat>()?.AddCatParts(catPartsItem);
                break;
        }
    }

    public void CompleteEtcItemContent(EtcItemContent.EtcItemContentType etcItemContentType)
    {
        if (etcItemContentType == EtcItemContent.EtcItemContentType.TextSetting)
        {
            goEtcItemContentAddText?.GetComponent<EtcItemContent>()?.UpdateItem();
        }
    }

    private static Template Require(Template? template, string name) =>
        template ?? throw new InvalidOperationException($"The item grid has no {name}.");
}
