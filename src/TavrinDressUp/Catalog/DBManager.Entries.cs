/*
 * Gives callers one DBManager surface over four helpers: Copy for the shipped file and its
 * writable copy, Queries for the catalog, Outfits for stored outfits and Secrets for the secrets.
 * The entries pass their arguments straight on, so behaviour is changed in the helper, while a
 * changed signature has to be changed in both places. InitCatParts does more than forward, as it
 * also writes shared state in CatInfo. The static CreateQuery entries go to CatalogUpdateQueries
 * and need no instance. Init or Prepare comes first, since the other reads and writes need the
 * writable copy to exist.
 */
using System.Collections;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Catalog;

// The operations the game has always asked of the database service, each handed to the store
// whose job it is.
public sealed partial class DBManager
{
    // ---- the shipped file and its copy ----

    /// <summary>Why the last <see cref="Init"/> failed; <see cref="CatalogFailure.None"/> after one that succeeded.</summary>
    public CatalogFailure LastFailure => Copy.LastFailure;

    // How the shipped file is opened for copying; tests hand in a stream that breaks part-way.
    internal Func<string, Stream> OpenShippedFile
    {
        // Reads and writes the copier's own field, so no second opener is kept here that could
        // drift from the one in use.
        get => Copy.openShippedFile;
        set => Copy.openShippedFile = value;
    }

    /// <summary>
    /// The answer comes through the callback, not as a return value; after a false, LastFailure
    /// holds the reason.
    /// </summary>
    public void Init(Action<bool> callback) => Copy.Init(callback);

    /// <summary>
    /// CatalogPreparation calls this on a worker, so the overlay text item travels back inside the
    /// result instead of being put in CatInfo from there.
    /// </summary>
    internal PreparedCatalog Prepare() => Copy.Prepare();

    /// <summary>
    /// The status is STATUS_COPIED (0), STATUS_FOUND (1) or STATUS_FAILED (999). A handler must
    /// tolerate a second call: if it throws while handling 0 or 1, it is called again with 999.
    /// </summary>
    public void CopyDB(Action<int> callback) => Copy.CopyDB(callback);

    /// <summary>
    /// The caller has to step the returned routine to its end; until then the callback has not been
    /// heard and the copy may not exist.
    /// </summary>
    public IEnumerator CopyFile(string path, Action<bool> callback) => Copy.CopyFile(path, callback);

    public void DBUpdateAndroid() => Copy.DBUpdateAndroid();

    public void DBUpdateIOS() => Copy.DBUpdateIOS();

    // ---- the catalog ----

    public List<CatPartsKind> GetListCatPartsKind() => Queries.GetListCatPartsKind();

    public List<CatPartsItem> GetListCatPartsItem(CatPartsKind catPartsKind) => Queries.GetListCatPartsItem(catPartsKind);

    /// <summary>
    /// Builds one layer for the given slot and group. The result can be null, so callers must check
    /// it before placing the layer.
    /// </summary>
    public CatPartsSubItem? GetCatPartsSubItem(int catPartsSubItemSeq, int catSlotSeq, int catPartsGroup, CatPartsItem catPartsItem) =>
        Queries.GetCatPartsSubItem(catPartsSubItemSeq, catSlotSeq, catPartsGroup, catPartsItem);

    /// <summary>
    /// Takes no group, unlike the single-layer overload, and returns a list because one item can
    /// have several layers, such as Outer1 to Outer3.
    /// </summary>
    public List<CatPartsSubItem> GetCatPartsSubItem(CatPartsItem catPartsItem, int catSlotSeq) => Queries.GetCatPartsSubItem(catPartsItem, catSlotSeq);

    public List<CatPartsItem> GetSetCatPartsItem(CatPartsItem parentCatPartsItem) => Queries.GetSetCatPartsItem(parentCatPartsItem);

    /// <summary>Rebuilds the initial outfit into slot −1 and keeps item 1 of the overlay text kind as <see cref="CatInfo.catPartsItemOverlayText"/>.</summary>
    public void InitCatParts()
    {
        // A null result skips the assignment, so CatInfo keeps whatever overlay text item it held
        // before.
        if (Queries.WriteInitialSlot() is { } overlayText)
        {
            CatInfo.catPartsItemOverlayText = overlayText;
        }
    }

    public List<CatProduct> GetListCatProduct() => Queries.GetListCatProduct();

    public CatProduct GetCatProduct(int productSeq) => Queries.GetCatProduct(productSeq);

    public CatalogFacts ReadCatalogFacts() => Queries.ReadCatalogFacts();

    public Dictionary<int, string> GetLayerFolders() => Queries.GetLayerFolders();

    /// <summary>
    /// Returns the SQL as text for the caller to run. The arguments are all ints, so two swapped
    /// ones still compile.
    /// </summary>
    public static string CreateQueryInsertItem(int catPartsItemSeq, int catPartsKindSeq, int itemNumber, int isAd, int isPay, int isSecret, int isNew) =>
        CatalogUpdateQueries.CreateQueryInsertItem(catPartsItemSeq, catPartsKindSeq, itemNumber, isAd, isPay, isSecret, isNew);

    public static string CreateQueryInsertItemWithTheme(int catPartsItemSeq, int catPartsKindSeq, int itemNumber, int isAd, int isPay, int isSecret, int isNew,
        CatPartsItem.CatPartsItemTheme catPartsItemTheme) =>
        CatalogUpdateQueries.CreateQueryInsertItemWithTheme(catPartsItemSeq, catPartsKindSeq, itemNumber, isAd, isPay, isSecret, isNew, catPartsItemTheme);

    public static string CreateQueryInsertPayItem(int catPartsItemSeq, int catPartsKindSeq, int itemNumber, int productSeq) =>
        CatalogUpdateQueries.CreateQueryInsertPayItem(catPartsItemSeq, catPartsKindSeq, itemNumber, productSeq);

    public static string CreateQueryInsertItemPosition(int catPartsItemSeq, int catPartsSubItemSeq, int positionX, int positionY) =>
        CatalogUpdateQueries.CreateQueryInsertItemPosition(catPartsItemSeq, catPartsSubItemSeq, positionX, positionY);

    public static string CreateQueryInsertItemRemoveCatParts(int catPartsItemSeq, int catPartsKindSeq) =>
        CatalogUpdateQueries.CreateQueryInsertItemRemoveCatParts(catPartsItemSeq, catPartsKindSeq);

    /// <summary>
    /// The last two arguments run product type, then message id, which differs from the field order
    /// in CatProduct.
    /// </summary>
    public static string CreateQueryInsertProduct(int productSeq, string? productName, int itemNumber, string? androidId, string? iosId,
        string? shopImageName, string? popImageName, int isOpen, int productType, string? messageId) =>
        CatalogUpdateQueries.CreateQueryInsertProduct(productSeq, productName, itemNumber, androidId, iosId, shopImageName, popImageName, isOpen, productType, messageId);

    /// <summary>
    /// Items are named by their numbers together with the kind, not by their item seq as in the
    /// insert builders.
    /// </summary>
    public static string CreateQueryUpdateAd(int isAd, int catPartsKindSeq, int[] itemNumbers) => CatalogUpdateQueries.CreateQueryUpdateAd(isAd, catPartsKindSeq, itemNumbers);

    public static string CreateQueryClearNew() => CatalogUpdateQueries.CreateQueryClearNew();

    // ---- the outfit store ----

    public void AddCatParts(CatParts catParts) => Outfits.AddCatParts(catParts);

    /// <summary>
    /// A step that combines this with other outfit writes belongs inside RunAsOneStep, which
    /// commits them together and rolls back if one throws.
    /// </summary>
    public void AddCatParts(IReadOnlyList<CatParts> listCatParts) => Outfits.AddCatParts(listCatParts);

    public void UpdateCatParts(CatParts catParts) => Outfits.UpdateCatParts(catParts);

    public void DeleteCatParts(CatParts catParts) => Outfits.DeleteCatParts(catParts);

    /// <summary>
    /// A group number stands for one worn item within a slot, so the slot is needed along with the
    /// groups to tell which items go.
    /// </summary>
    public void DeleteCatParts(int catSlotSeq, IReadOnlyList<int> listCatPartsGroup) => Outfits.DeleteCatParts(catSlotSeq, listCatPartsGroup);

    public void DeleteCatPartsWithCatSlotSeq(int catSlotSeq) => Outfits.DeleteCatPartsWithCatSlotSeq(catSlotSeq);

    public void DeleteAllCatPartsOnCatSlot() => Outfits.DeleteAllCatPartsOnCatSlot();

    public List<CatPartsSubItem> GetListMainWearCatParts(bool isBg) => Outfits.GetListMainWearCatParts(isBg);

    /// <summary>
    /// Returns one record per layer, not per item: a top with Top1 and Top2 stored gives two
    /// records sharing one catPartsGroup.
    /// </summary>
    public List<CatPartsSubItem> GetListWearCatPartsWithCatSlotSeq(int catSlotSeq) => Outfits.GetListWearCatPartsWithCatSlotSeq(catSlotSeq);

    /// <summary>
    /// The slot argument is the target, whatever slot the layers carry. The first run relies on
    /// this when it saves the layers read from slot −1 into slot −2.
    /// </summary>
    public void SaveCatPartsWithList(IReadOnlyList<CatPartsSubItem> listCatPartsSubItem, int catSlotSeq) => Outfits.SaveCatPartsWithList(listCatPartsSubItem, catSlotSeq);

    public void SaveCatPartsWithGo(GameObject go, int catSlotSeq) => Outfits.SaveCatPartsWithGo(go, catSlotSeq);

    public void LoadCatParts(int catSlotSeq) => Outfits.LoadCatParts(catSlotSeq);

    public void UpdateListRemoveCatPartsKind() => Outfits.UpdateListRemoveCatPartsKind();

    public Outfit ReadOutfitValue(int catSlotSeq, CatalogFacts catalog) => Outfits.ReadOutfitValue(catSlotSeq, catalog);

    // ---- the secrets store ----

    public List<Secret> GetListUserSecret() => Secrets.GetListUserSecret();

    public Secret GetSecret(int secretSeq) => Secrets.GetSecret(secretSeq);

    /// <summary>
    /// Takes a season, whereas GetSecret takes a secret's seq; both are ints, so the compiler does
    /// not catch a mix-up.
    /// </summary>
    public int GetUserSecretLevelWithSecretSeason(int secretSeason) => Secrets.GetUserSecretLevelWithSecretSeason(secretSeason);

    public Secret GetUserNextSecret(int secretSeason) => Secrets.GetUserNextSecret(secretSeason);
}
