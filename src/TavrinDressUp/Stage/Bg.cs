using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Stage;

/// <summary>
/// The stage behind the cat that shows the worn background. Like the cat stage it keeps its
/// parts in kind and group tables and writes them to slot −2, but it has one holder, no
/// animation, no dragging, and no rule but replacing. A background is worn under group −1.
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

    public void LoadCat()
    {
        foreach (GameObject part in Holder.Children.ToArray())
        {
            part.Destroy();
        }
        ResetGroupTables();
        foreach (CatPartsSubItem layer in Db.GetListMainWearCatParts(true))
        {
            if (!hashtableCatPartsKindGroups.TryGetValue(layer.catPartsItem.catPartsKind.seq, out Dictionary<int, List<GameObject>>? groups))
            {
                continue;
            }
            if (!groups.TryGetValue(layer.catPartsGroup, out List<GameObject>? list))
            {
                list = new List<GameObject>();
                groups[layer.catPartsGroup] = list;
            }
            CreatePart(list).UpdateCatParts(layer, resizeRatioX, resizeRatioY);
        }
    }

    /// <summary>Wears a background: the worn one goes, the new one is stored layer by layer under group −1.</summary>
    public void AddCatParts(CatPartsItem catPartsItem)
    {
        ArgumentNullException.ThrowIfNull(catPartsItem);
        if (!hashtableCatPartsKindGroups.TryGetValue(catPartsItem.catPartsKind.seq, out Dictionary<int, List<GameObject>>? groups))
        {
            return;
        }
        var list = new List<GameObject>();
        // The old background goes and the new one comes in one step of the store.
        Db.RunAsOneStep(() =>
        {
            if (!catPartsItem.catPartsKind.isMultiple)
            {
                TakeOffAll(groups);
            }
            foreach (CatPartsItem.CatPartsSubItemType type in catPartsItem.listCatPartsSubItemType)
            {
                CatPartsSubItem? layer = Db.GetCatPartsSubItem((int)type, CatInfo.MAIN_CAT_SLOT_SEQ, CatInfo.BG_WEAR_CAT_PARTS_SEQ, catPartsItem);
                if (layer == null)
                {
                    continue;
                }
                CatParts record = CreatePart(list);
                record.UpdateCatParts(layer, resizeRatioX, resizeRatioY);
                Db.AddCatParts(record);
            }
        });
        if (list.Count > 0)
        {
            groups[CatInfo.BG_WEAR_CAT_PARTS_SEQ] = list;
        }
    }

    /// <summary>Takes off every worn item of a kind from this stage (only backgrounds are ever here).</summary>
    public void TrashSelectedCatPartsKind(int catPartsKindSeq)
    {
        if (hashtableCatPartsKindGroups.TryGetValue(catPartsKindSeq, out Dictionary<int, List<GameObject>>? groups))
        {
            TakeOffAll(groups);
        }
    }

    private void TakeOffAll(Dictionary<int, List<GameObject>> groups)
    {
        foreach (List<GameObject> parts in groups.Values)
        {
            if (parts.Count > 0 && parts[^1].GetComponent<CatParts>() is { } last)
            {
                Db.DeleteCatParts(last);
            }
            foreach (GameObject part in parts)
            {
                part.Destroy();
            }
            parts.Clear();
        }
        groups.Clear();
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
