using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Shell;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Stage;

/// <summary>
/// The stage behind the cat that shows the worn background. Like the cat stage it keeps its
/// parts in kind and group tables and shares the cat's wardrobe (the background is part of the
/// worn outfit, slot −2), but it has one holder, no animation, no dragging, and no rule but
/// replacing. A background is worn under group −1.
/// </summary>
public sealed class Bg : BasicBehaviour
{
    public Template? partTemplate;
    public Template? holderTemplate;

    /// <summary>The holder of every background part.</summary>
    public GameObject? goSub;

    public readonly Dictionary<int, Dictionary<int, List<GameObject>>> hashtableCatPartsKindGroups = new();

    public float resizeRatioX = 1f;
    public float resizeRatioY = 1f;

    /// <summary>The catalog and outfit store; the game's when not set.</summary>
    public DBManager? dbManager;

    private DBManager Db => dbManager ?? DBManager.Instance ?? throw new InvalidOperationException("The background stage has no catalog.");

    protected override void Start() => Init();

    public override void Init()
    {
        base.Init();
        LoadCat();
    }

    public override void InitVariables() => ResetGroupTables();

    /// <summary>
    /// The background keeps its own scale in any window, so that the cat stays on its floor; a
    /// window wider than the design shows the scene going on at the sides (<see cref="BgSides"/>).
    /// </summary>
    public override void InitUISize()
    {
        goSub = Require(holderTemplate, nameof(holderTemplate)).Instantiate(GameObject);
        goSub.Name = "BgHolder";
    }

    /// <summary>The cat stage, whose wardrobe holds the worn background with the rest of the outfit.</summary>
    public Cat? cat;

    private Wardrobe Wardrobe => (cat ?? throw new InvalidOperationException("The background stage has no cat stage to share the worn outfit with.")).Wardrobe;

    private bool isListening;

    /// <summary>Rebuilds the background from what slot −2 holds.</summary>
    public void LoadCat()
    {
        Listen();
        foreach (GameObject part in Holder.Children.ToArray())
        {
            part.Destroy();
        }
        ResetGroupTables();
        Wardrobe.Reload();
        foreach (WornItem item in Wardrobe.Outfit.OfKind((int)CatPartsKind.CatPartsKindType.Bg))
        {
            CreateItem(item);
        }
    }

    /// <summary>Wears a background: the worn one goes and the new one comes, under group −1, in one step of the store.</summary>
    public void AddCatParts(CatPartsItem catPartsItem)
    {
        ArgumentNullException.ThrowIfNull(catPartsItem);
        Listen();
        Wardrobe.Apply(WearingRule.WearBackground(Wardrobe.Outfit, catPartsItem.seq, Wardrobe.Catalog, Wardrobe.Look, CatInfo.BG_WEAR_CAT_PARTS_SEQ));
    }

    /// <summary>Takes off every worn item of a kind from this stage (only backgrounds are ever here).</summary>
    public void TrashSelectedCatPartsKind(int catPartsKindSeq)
    {
        Listen();
        Wardrobe.Apply(WearingRule.TakeOffKind(Wardrobe.Outfit, catPartsKindSeq));
    }

    private void Listen()
    {
        if (!isListening)
        {
            isListening = true;
            Wardrobe.Changed += ApplyToStage;
        }
    }

    // The backgrounds a change took off go; those it put on are made.
    private void ApplyToStage(OutfitChange change, ChangeKind kind)
    {
        foreach (WornItem gone in change.Removed.Where(i => i.KindSeq == (int)CatPartsKind.CatPartsKindType.Bg))
        {
            if (hashtableCatPartsKindGroups.TryGetValue(gone.KindSeq, out Dictionary<int, List<GameObject>>? groups)
                && groups.Remove(gone.Group, out List<GameObject>? parts))
            {
                parts.ForEach(p => p.Destroy());
            }
        }
        foreach (WornItem item in change.Added.Where(i => i.KindSeq == (int)CatPartsKind.CatPartsKindType.Bg))
        {
            CreateItem(item);
        }
    }

    private void CreateItem(WornItem item)
    {
        if (!hashtableCatPartsKindGroups.TryGetValue(item.KindSeq, out Dictionary<int, List<GameObject>>? groups))
        {
            return;
        }
        var list = new List<GameObject>();
        foreach (CatPartsSubItem layer in Cat.LayersOf(item, Wardrobe.Catalog))
        {
            CreatePart(list).UpdateCatParts(layer, resizeRatioX, resizeRatioY);
        }
        if (list.Count > 0)
        {
            groups[item.Group] = list;
        }
    }

    private CatParts CreatePart(List<GameObject> list)
    {
        GameObject part = Require(partTemplate, nameof(partTemplate)).Instantiate(Holder);
        part.AddComponent<BgSides>();
        list.Add(part);
        return part.GetComponent<CatParts>() ?? throw new InvalidOperationException($"The part template {part.Name} has no part record.");
    }

    private void ResetGroupTables()
    {
        hashtableCatPartsKindGroups.Clear();
        foreach (CatPartsKind kind in Db.GetListCatPartsKind())
        {
            hashtableCatPartsKindGroups[kind.seq] = new Dictionary<int, List<GameObject>>();
        }
    }

    private GameObject Holder => goSub ?? throw new InvalidOperationException("The background stage has not been built yet.");

    private static Template Require(Template? template, string name) =>
        template ?? throw new InvalidOperationException($"The background stage has no {name}.");
}
