using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Layout;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// The kind strip: the listed kinds, read once on its first frame. Only the cells that can be
/// seen, and two more at each side, exist; a swipe hands the cells that leave the view to the
/// kinds that come into it. Selecting a kind hands it to the main screen and relists the item
/// browser; a kind that a worn item takes away is refused with the fixed message.
/// </summary>
public sealed class KindScrollContent : BasicBehaviour, IKindScrollContent
{
    /// <summary>Cells kept beyond the ones in view, at each side.</summary>
    public const int MARGIN_CELLS = 2;

    public delegate void RefreshContent();

    public delegate void SelectContent(CatPartsKind.CatPartsKindType catPartsKindType);

    public Template? goKindContent;
    public MainCanvas? mainCanvas;
    public ItemScrollContent? itemScrollContent;
    public RefreshContent? refreshContent;

    /// <summary>Others may listen for a kind type chosen by <see cref="SetKind"/>; the cells do not, as a cell serves kind after kind.</summary>
    public SelectContent? selectContent;

    /// <summary>The catalog; the game's when not set.</summary>
    public DBManager? dbManager;

    private DBManager Db => dbManager ?? DBManager.Instance ?? throw new InvalidOperationException("The kind strip has no catalog.");

    private readonly List<CatPartsKind> kinds = new();
    private readonly List<KindContent> cells = new();
    private readonly List<KindContent?> nextCells = new();
    private readonly Stack<KindContent> spareCells = new();
    private GameObject? spareHolder;
    private int firstKind = -1;
    private int kindCount;

    /// <summary>The listed kinds, in the strip's order.</summary>
    public IReadOnlyList<CatPartsKind> Kinds => kinds;

    /// <summary>The kind cells that exist now, in the strip's order.</summary>
    public IReadOnlyList<KindContent> Cells => cells;

    protected override void Start() => Init();

    public override void Init()
    {
        base.Init();
        CreateContent();
    }

    public override void InitUISize()
    {
    }

    /// <summary>Lists the kinds (meant to run once) and makes the cells of the ones in view.</summary>
    public void CreateContent()
    {
        if (goKindContent == null)
        {
            throw new InvalidOperationException("The kind strip has no cell template.");
        }
        kinds.AddRange(Db.GetListCatPartsKind());
        if (GameObject.GetComponent<GridLayoutGroup>() is { } grid)
        {
            // One row of every kind.
            grid.ColumnCount = Math.Max(1, kinds.Count);
            grid.CellCount = kinds.Count;
        }
        firstKind = -1;
        ShowCellsInView();
    }

    protected override void LateUpdate() => ShowCellsInView();

    private void ShowCellsInView()
    {
        (int first, int count) = KindsInView();
        if (first == firstKind && count == kindCount)
        {
            return;
        }
        int end = first + count;
        nextCells.Clear();
        for (int i = first; i < end; i++)
        {
            int kept = i - firstKind;
            nextCells.Add(firstKind >= 0 && kept >= 0 && kept < cells.Count ? cells[kept] : null);
        }
        for (int k = 0; k < cells.Count; k++)
        {
            int kind = firstKind + k;
            if (kind < first || kind >= end)
            {
                Spare(cells[k]);
            }
        }
        cells.Clear();
        for (int n = 0; n < nextCells.Count; n++)
        {
            KindContent cell = nextCells[n] ?? Take(kinds[first + n]);
            cell.GameObject.SiblingIndex = n;
            cells.Add(cell);
        }
        nextCells.Clear();
        firstKind = first;
        kindCount = count;
        if (GameObject.GetComponent<GridLayoutGroup>() is { } grid)
        {
            grid.FirstCellIndex = first;
        }
    }

    private (int First, int Count) KindsInView()
    {
        GridLayoutGroup? grid = GameObject.GetComponent<GridLayoutGroup>();
        RectTransform? content = GameObject.GetComponent<RectTransform>();
        RectTransform? view = GameObject.Parent?.GetComponent<ScrollRect>()?.Viewport;
        if (grid == null || content == null || view == null)
        {
            return (0, kinds.Count);
        }
        float left = -content.AnchoredPosition.X;
        return grid.LinesBetween(left, left + view.Size.X, MARGIN_CELLS, isAcross: true);
    }

    private void Spare(KindContent cell)
    {
        if (spareHolder == null)
        {
            spareHolder = new GameObject(Runtime, "SpareKindCells", GameObject.Parent);
            spareHolder.AddComponent<RectTransform>();
            spareHolder.SetActive(false);
        }
        cell.GameObject.SetActive(false);
        cell.GameObject.SetParent(spareHolder);
        spareCells.Push(cell);
    }

    // A cell is made once and serves kind after kind; it hears the strip's redraws all along.
    private KindContent Take(CatPartsKind kind)
    {
        KindContent cell;
        if (spareCells.TryPop(out KindContent? spare))
        {
            cell = spare;
            cell.GameObject.SetParent(GameObject);
            cell.GameObject.SetActive(true);
        }
        else
        {
            GameObject cellObject = goKindContent!.Instantiate(GameObject);
            cell = cellObject.GetComponent<KindContent>()
                ?? throw new InvalidOperationException("The kind cell template has no kind cell.");
            cell.mainCanvas = mainCanvas;
            cell.selectKind = SelectKind;
            cell.pressKind = ReadAheadKind;
            refreshContent += cell.RefreshContent;
        }
        cell.catPartsKind = kind;
        cell.RefreshContent();
        return cell;
    }

    // A press on a kind is most often a tap: its items are read on a worker while the finger is
    // down, so the tap's frame only lays them out. A kind that would be refused is not read.
    private void ReadAheadKind(CatPartsKind catPartsKind)
    {
        if (!CatInfo.hashtableRemoveCatPartsKindSeq.ContainsKey(catPartsKind.seq))
        {
            itemScrollContent?.ReadAhead(catPartsKind);
        }
    }

    public void SelectKind(CatPartsKind catPartsKind, int scrollMove)
    {
        ArgumentNullException.ThrowIfNull(catPartsKind);
        if (CatInfo.hashtableRemoveCatPartsKindSeq.ContainsKey(catPartsKind.seq))
        {
            if (mainCanvas != null)
            {
                AlertViewController.Show(mainCanvas.GameObject, Cat.BlockedKindMessage(Runtime.Services.Get<LocalizationTable>()), null);
            }
            return;
        }
        if (mainCanvas != null)
        {
            mainCanvas.selectedCatPartsKind = catPartsKind;
        }
        refreshContent?.Invoke();
        if (itemScrollContent != null)
        {
            itemScrollContent.catPartsKind = catPartsKind;
            itemScrollContent.CreateContent(scrollMove);
        }
    }

    /// <summary>Selects the listed kind of that type as its cell would, scrolling its list to the bottom; its cell need not be in view.</summary>
    public void SetKind(CatPartsKind.CatPartsKindType catPartsKindType)
    {
        selectContent?.Invoke(catPartsKindType);
        if (kinds.Find(k => k.catPartsKindType == catPartsKindType) is { } kind)
        {
            SelectKind(kind, 2);
        }
    }

    public void RaiseRefreshContent() => refreshContent?.Invoke();
}
