using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// The kind strip: one cell per listed kind, made once on its first frame. Selecting a kind
/// hands it to the main screen and relists the item browser; a kind that a worn item takes away
/// is refused with the fixed message.
/// </summary>
public sealed class KindScrollContent : BasicBehaviour, IKindScrollContent
{
    public delegate void RefreshContent();

    public delegate void SelectContent(CatPartsKind.CatPartsKindType catPartsKindType);

    public Template? goKindContent;
    public MainCanvas? mainCanvas;
    public ItemScrollContent? itemScrollContent;
    public RefreshContent? refreshContent;
    public SelectContent? selectContent;

    /// <summary>The catalog; the game's when not set.</summary>
    public DBManager? dbManager;

    private DBManager Db => dbManager ?? DBManager.Instance ?? throw new InvalidOperationException("The kind strip has no catalog.");

    protected override void Start() => Init();

    public override void Init()
    {
        base.Init();
        CreateContent();
    }

    public override void InitUISize()
    {
    }

    public void CreateContent()
    {
        if (goKindContent == null)
        {
            throw new InvalidOperationException("The kind strip has no cell template.");
        }
        foreach (CatPartsKind kind in Db.GetListCatPartsKind())
        {
            GameObject cellObject = goKindContent.Instantiate(GameObject);
            KindContent cell = cellObject.GetComponent<KindContent>()
                ?? throw new InvalidOperationException("The kind cell template has no kind cell.");
            cell.mainCanvas = mainCanvas;
            cell.catPartsKind = kind;
            cell.selectKind = SelectKind;
            refreshContent += cell.RefreshContent;
            selectContent += cell.SelectContent;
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

    public void SetKind(CatPartsKind.CatPartsKindType catPartsKindType) => selectContent?.Invoke(catPartsKindType);

    public void RaiseRefreshContent() => refreshContent?.Invoke();
}
