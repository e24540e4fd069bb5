using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Shell;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// The miniature of a slot card: one small picture per stored layer, the background first and
/// the texts last, so later layers lie over earlier ones. Overlay texts are never drawn here.
/// </summary>
public sealed class CatSlotCat : BasicBehaviour
{
    public Template? partTemplate;
    public float resizeRatioX = 1f;
    public float resizeRatioY = 1f;
    public bool isEmpty = true;
    public CatSlot? catSlot;

    /// <summary>The outfit store; the game's when not set.</summary>
    public DBManager? dbManager;

    private DBManager Db => dbManager ?? catSlot?.dbManager ?? DBManager.Instance
        ?? throw new InvalidOperationException("The slot miniature has no outfit store.");

    public void LoadCat()
    {
        foreach (GameObject part in GameObject.Children.ToArray())
        {
            part.Destroy();
        }
        if (catSlot == null || partTemplate == null)
        {
            isEmpty = true;
            return;
        }
        List<CatPartsSubItem> rows = Db.GetListWearCatPartsWithCatSlotSeq(catSlot.catSlotSeq);
        foreach (CatPartsSubItem row in rows)
        {
            if (row.catPartsItem.catPartsKind.catPartsKindType == KindType.OverlayText)
            {
                continue;
            }
            GameObject part = partTemplate.Instantiate(GameObject);
            CatParts record = part.GetComponent<CatParts>()
                ?? throw new InvalidOperationException("The miniature part template has no part record.");
            record.UpdateCatParts(row, resizeRatioX, resizeRatioY);
        }
        isEmpty = rows.Count == 0;
    }
}
