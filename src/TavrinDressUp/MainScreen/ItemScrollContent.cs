using System.Collections;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Layout;
using TavrinDressUp.Secrets;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Wearing;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// The item grid of the selected kind. A rebuild lists the kind's items from the catalog; the
/// Text kind gets its two tool cells first. Only the cells that can be seen, and a row above and
/// below them, exist: scrolling hands the cells that leave the view to the items that come into
/// it. A tap dresses the cat or changes the background. The cells of the items the stage shows
/// now are marked as worn, whatever changed it.
/// </summary>
public sealed class ItemScrollContent : BasicBehaviour
{
    /// <summary>Rows kept beyond the ones in view, above and below, so a quick scroll never shows a gap.</summary>
    public const int MARGIN_ROWS = 1;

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

    private List<CatPartsItem> items = new();

    // The item cells that exist, in the order of their items, for the items from firstItem on.
    private readonly List<ItemContent> cells = new();
    private readonly List<ItemContent?> nextCells = new();
    private readonly Stack<ItemContent> spareCells = new();
    private GameObject? spareHolder;
    private int firstItem;

    // The places of the grid the cells stand for: the tool cells first, then the items.
    private int firstSlot = -1;
    private int slotCount;

    /// <summary>The items listed now, in the catalog's order; the grid shows some of them.</summary>
    public IReadOnlyList<CatPartsItem> Items => items;

    /// <summary>The item cells that exist now, in list order; each shows the item of its place.</summary>
    public IReadOnlyList<ItemContent> Cells => cells;

    protected override void Start() => Init();

    public override void Init()
    {
        base.Init();
        CreateContent(0);
    }

    public void CreateContent() => CreateContent(0);

    /// <summary>Lists the kind anew; then 0 keeps the scroll position, 1 scrolls to the top, anything else to the bottom.</summary>
    public void CreateContent(int scrollMove)
    {
        goEtcItemContentTextSetting?.Destroy();
        goEtcItemContentAddText?.Destroy();
        goEtcItemContentTextSetting = null;
        goEtcItemContentAddText = null;
        foreach (ItemContent cell in cells)
        {
            Spare(cell);
        }
        cells.Clear();
        firstSlot = -1;
        if (catPartsKind == null)
        {
            items = new List<CatPartsItem>();
            SetCellCount(0);
            this.Required(goEmptyItem, nameof(goEmptyItem)).SetActive(true);
            return;
        }
        items = TakeReadAhead(catPartsKind) ?? Db.GetListCatPartsItem(catPartsKind);
        CollectWornItemSeqs(markedItemSeqs);
        if (catPartsKind.catPartsKindType == KindType.Text)
        {
            goEtcItemContentTextSetting = CreateEtcCell(EtcItemContent.EtcItemContentType.TextSetting);
            goEtcItemContentAddText = CreateEtcCell(EtcItemContent.EtcItemContentType.AddText);
        }
        SetCellCount(ToolSlots + items.Count);
        ShowCellsInView();
        this.Required(goEmptyItem, nameof(goEmptyItem)).SetActive(items.Count == 0);
        if (scrollMove != 0)
        {
            StopAllRoutines();
            StartRoutine(AutoScroll(scrollMove));
        }
    }

    /// <summary>How long a list read ahead stays good for the tap it was read for.</summary>
    public static readonly TimeSpan readAheadLife = TimeSpan.FromSeconds(3);

    private (CatPartsKind Kind, Task<List<CatPartsItem>> List, long Started)? readAhead;

    /// <summary>
    /// Starts reading a kind's items on a worker, for a rebuild about to come (a finger is on
    /// the kind's cell). The list is what the rebuild would read itself: nothing the player does
    /// while a finger is down changes which items are listed.
    /// </summary>
    public void ReadAhead(CatPartsKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (readAhead is { } begun && ReferenceEquals(begun.Kind, kind) && !IsStale(begun.Started))
        {
            return;
        }
        DBManager db = Db;
        readAhead = (kind, Task.Run(() => db.GetListCatPartsItem(kind)), System.Diagnostics.Stopwatch.GetTimestamp());
    }

    /// <summary>Whether a list read ahead for the kind is ready to be taken.</summary>
    internal bool HasReadAhead(CatPartsKind kind) =>
        readAhead is { } begun && ReferenceEquals(begun.Kind, kind) && begun.List.IsCompleted;

    // The list read ahead for this very kind object, waited for if need be; a read that failed
    // throws here, as reading now would have.
    private List<CatPartsItem>? TakeReadAhead(CatPartsKind kind)
    {
        if (readAhead is not { } begun)
        {
            return null;
        }
        readAhead = null;
        if (!ReferenceEquals(begun.Kind, kind) || IsStale(begun.Started))
        {
            return null;
        }
        return begun.List.GetAwaiter().GetResult();
    }

    private static bool IsStale(long started) => System.Diagnostics.Stopwatch.GetElapsedTime(started) > readAheadLife;

    // The two tool cells of the Text kind take the first two places.
    private int ToolSlots => goEtcItemContentTextSetting != null ? 2 : 0;

    private GridLayoutGroup? Grid => GameObject.GetComponent<GridLayoutGroup>();

    private void SetCellCount(int count)
    {
        if (Grid is { } grid)
        {
            grid.CellCount = count;
        }
    }

    protected override void LateUpdate()
    {
        if (catPartsKind == null)
        {
            return;
        }
        CollectWornItemSeqs(wornItemSeqs);
        if (!wornItemSeqs.SetEquals(markedItemSeqs))
        {
            (markedItemSeqs, wornItemSeqs) = (wornItemSeqs, markedItemSeqs);
            foreach (ItemContent cell in cells)
            {
                if (cell.catPartsItem is { } item)
                {
                    cell.SetWorn(markedItemSeqs.Contains(item.seq));
                }
            }
        }
        // After the scroll view moved the list this frame, before the layout places the cells.
        ShowCellsInView();
        MakeASpareCell();
    }

    // A cell is made once and serves item after item. Until there are enough for a full view,
    // one more is made a frame, hidden, so that a tap on a long kind's cell finds them made.
    private void MakeASpareCell()
    {
        GridLayoutGroup? grid = Grid;
        RectTransform? view = View;
        if (grid == null || view == null || itemCellTemplate == null)
        {
            return;
        }
        float step = grid.CellSize.Y + grid.Spacing.Y;
        int rows = step <= 0 ? 1 : (int)MathF.Ceiling(view.Size.Y / step) + 1 + 2 * MARGIN_ROWS;
        if (cells.Count + spareCells.Count >= rows * Math.Max(1, grid.Columns))
        {
            return;
        }
        spareHolder ??= SpareHolder();
        GameObject cellObject = itemCellTemplate.Instantiate(spareHolder);
        ItemContent cell = cellObject.GetComponent<ItemContent>()
            ?? throw new InvalidOperationException("The item cell template has no item cell.");
        cell.clickItemDelegate = ClickItem;
        cell.pressItemDelegate = ReadAheadPictures;
        cellObject.SetActive(false);
        spareCells.Push(cell);
    }

    private RectTransform? View => goItemScroll?.GetComponent<ScrollRect>()?.Viewport ?? goItemScroll?.GetComponent<RectTransform>();

    /// <summary>
    /// Makes the cells match the places in view: cells whose place is still seen keep their
    /// item; the others go to the spares, and spares (or new cells) take the places that came
    /// into view. The children stay in the order of their places, which is what the grid lays out.
    /// </summary>
    private void ShowCellsInView()
    {
        GridLayoutGroup? grid = Grid;
        int total = ToolSlots + items.Count;
        (int first, int count) = grid == null ? (0, total) : SlotsInView(grid, total);
        if (first == firstSlot && count == slotCount)
        {
            return;
        }
        firstSlot = first;
        slotCount = count;
        int end = first + count;
        goEtcItemContentTextSetting?.SetActive(first <= 0 && end > 0);
        goEtcItemContentAddText?.SetActive(first <= 1 && end > 1);
        int fromItem = Math.Max(0, first - ToolSlots);
        int toItem = Math.Max(fromItem, end - ToolSlots);
        nextCells.Clear();
        for (int i = fromItem; i < toItem; i++)
        {
            int kept = i - firstItem;
            nextCells.Add(kept >= 0 && kept < cells.Count ? cells[kept] : null);
        }
        // What leaves the view first, so its cells can serve what comes in.
        for (int k = 0; k < cells.Count; k++)
        {
            int item = firstItem + k;
            if (item < fromItem || item >= toItem)
            {
                Spare(cells[k]);
            }
        }
        // The tool cells keep the first two children, shown or not; the item cells follow them.
        cells.Clear();
        for (int n = 0; n < nextCells.Count; n++)
        {
            ItemContent? cell = nextCells[n];
            if (cell == null)
            {
                CatPartsItem item = items[fromItem + n];
                cell = Take();
                cell.Show(item, markedItemSeqs.Contains(item.seq));
            }
            cell.GameObject.SiblingIndex = ToolSlots + n;
            cells.Add(cell);
        }
        nextCells.Clear();
        firstItem = fromItem;
        if (grid != null)
        {
            grid.FirstCellIndex = first;
        }
    }

    // The places whose rows the view shows, with a margin, from where the list is scrolled to.
    private (int First, int Count) SlotsInView(GridLayoutGroup grid, int total)
    {
        if (total == 0)
        {
            return (0, 0);
        }
        RectTransform? content = GameObject.GetComponent<RectTransform>();
        RectTransform? view = View;
        if (content == null || view == null)
        {
            return (0, total);
        }
        float top = content.AnchoredPosition.Y;
        (int firstRow, int rows) = grid.LinesBetween(top, top + view.Size.Y, MARGIN_ROWS, isAcross: false);
        int columns = grid.Columns;
        int first = firstRow * columns;
        return (first, Math.Min(total, (firstRow + rows) * columns) - first);
    }

    // A spare cell waits hidden, out of the grid, for the next item that comes into view.
    private void Spare(ItemContent cell)
    {
        spareHolder ??= SpareHolder();
        cell.GameObject.SetActive(false);
        cell.GameObject.SetParent(spareHolder);
        spareCells.Push(cell);
    }

    private GameObject SpareHolder()
    {
        var holder = new GameObject(Runtime, "SpareItemCells", goItemScroll ?? GameObject.Parent);
        holder.AddComponent<RectTransform>();
        holder.SetActive(false);
        return holder;
    }

    private ItemContent Take()
    {
        if (spareCells.TryPop(out ItemContent? spare))
        {
            spare.GameObject.SetParent(GameObject);
            spare.GameObject.SetActive(true);
            return spare;
        }
        GameObject cellObject = Require(itemCellTemplate, nameof(itemCellTemplate)).Instantiate(GameObject);
        ItemContent cell = cellObject.GetComponent<ItemContent>()
            ?? throw new InvalidOperationException("The item cell template has no item cell.");
        cell.clickItemDelegate = ClickItem;
        cell.pressItemDelegate = ReadAheadPictures;
        return cell;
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

    private Dictionary<int, string>? layerFolders;

    /// <summary>
    /// A press on an item's cell is most often a tap that wears it: its pictures start loading
    /// now, on workers, while the finger is down, so that the frame that shows it on the stage
    /// does not wait for them (a picture let go comes back this way too).
    /// </summary>
    public void ReadAheadPictures(CatPartsItem catPartsItem)
    {
        ArgumentNullException.ThrowIfNull(catPartsItem);
        if (catPartsItem.catPartsKind.catPartsKindType == KindType.Special)
        {
            return;
        }
        layerFolders ??= Db.GetLayerFolders();
        foreach (CatPartsItem.CatPartsSubItemType layer in catPartsItem.listCatPartsSubItemType)
        {
            if (layerFolders.TryGetValue((int)layer, out string? folder))
            {
                Runtime.Resources.LoadSprite(CatParts.SpritePath((int)layer, folder, catPartsItem.itemNumber));
            }
        }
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
