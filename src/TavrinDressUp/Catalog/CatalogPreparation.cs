using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Platform;

namespace TavrinDressUp.Catalog;

/// <summary>What the start's database preparation found: whether the copy is ready, the overlay text item, and why it failed.</summary>
internal sealed record PreparedCatalog(bool IsReady, CatPartsItem? OverlayTextItem, CatalogFailure Failure = CatalogFailure.None)
{
    public static PreparedCatalog Failed(CatalogFailure failure) => new(false, null, failure);
}

/// <summary>
/// The start's database preparation, begun on a worker as the game launches instead of when the
/// player presses start: the copy, the initial outfit and the first query of each run then
/// happen while the window opens. The pictures of the outfit the cat wears are decoded right
/// after, so the main screen finds them ready. The start control still shows the loading view
/// and hears the answer (<see cref="DBManager.Init"/>); it waits only if the work is not done.
/// </summary>
public static class CatalogPreparation
{
    private static readonly WorkAhead<PreparedCatalog> begun = new();

    /// <summary>
    /// Begins preparing the copy in the data folder, once per folder and run, as soon as the
    /// preferences are read (they hold the copy's version). It is registered at once, so a
    /// start pressed before it is done waits for it rather than preparing the same file twice.
    /// </summary>
    public static void Begin(AppFolders folders, Task<Preferences> preferences)
    {
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(preferences);
        begun.Begin(Path.Combine(folders.DataFolder, DBManager.FILE_NAME), async () =>
        {
            var db = new DBManager(folders, await preferences.ConfigureAwait(false));
            PreparedCatalog prepared = db.Prepare();
            if (prepared.IsReady)
            {
                PrefetchWornPictures(db, folders.AssetsFolder);
            }
            return prepared;
        });
    }

    /// <summary>The answer of a preparation begun for this copy, waiting for it if need be; null when none was begun. Each answer is handed out once.</summary>
    internal static PreparedCatalog? Take(string writableCopyPath) =>
        begun.TryTake(writableCopyPath, out PreparedCatalog? prepared) ? prepared : null;

    /// <summary>
    /// Lets every preparation still under way finish. The game calls it as its window closes,
    /// so that a player who quits at once never leaves a first run's copy half-prepared.
    /// </summary>
    public static void WaitForAll() => begun.WaitForAll();

    private static void PrefetchWornPictures(DBManager db, string assetsFolder)
    {
        try
        {
            TextureData.Prefetch(db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ)
                .Select(layer => Path.Combine(assetsFolder, CatParts.SpritePath(layer.seq, layer.folderName, layer.catPartsItem.itemNumber) + ".png"))
                .ToArray());
        }
        catch (Exception e)
        {
            // Only a head start: the main screen loads the pictures itself and meets the error there.
            Log.Info("The worn outfit could not be read ahead: " + e.Message);
        }
    }
}
