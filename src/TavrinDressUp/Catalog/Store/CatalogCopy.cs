using System.Collections;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Storage;
using static System.FormattableString;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Catalog;

/// <summary>
/// The shipped file and its writable copy: at start the copy is made from the shipped file on
/// the first run and kept on every later run, checked, and the initial outfit rebuilt.
/// </summary>
public sealed class CatalogCopy
{
    private readonly CatalogDatabase db;
    private readonly CatalogQueries queries;
    private readonly OutfitStore outfits;
    private readonly Func<string> dataFolder;
    private readonly Func<string> assetsFolder;
    private readonly Func<Preferences> prefs;

    public CatalogCopy(CatalogDatabase db, CatalogQueries queries, OutfitStore outfits, Func<string> dataFolder, Func<string> assetsFolder, Func<Preferences> prefs)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(queries);
        ArgumentNullException.ThrowIfNull(outfits);
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(assetsFolder);
        ArgumentNullException.ThrowIfNull(prefs);
        this.db = db;
        this.queries = queries;
        this.outfits = outfits;
        this.dataFolder = dataFolder;
        this.assetsFolder = assetsFolder;
        this.prefs = prefs;
    }

    /// <summary>The folder of the writable copy. On the desktop it is the installed data folder.</summary>
    public string InstalledDataFolder => dataFolder();

    /// <summary>The file every operation opens.</summary>
    public string WritableCopyPath => Path.Combine(InstalledDataFolder, DBManager.FILE_NAME);

    /// <summary>Where the build put the shipped file.</summary>
    public string ShippedFilePath => Path.Combine(assetsFolder(), DBManager.FILE_NAME);

    private Preferences Prefs => prefs();

    public const int STATUS_COPIED = 0;
    public const int STATUS_FOUND = 1;
    public const int STATUS_FAILED = 999;

    /// <summary>Beside the target while a copy is being written; renamed to the target only when complete.</summary>
    public const string COPY_SUFFIX = ".copying";

    // How the shipped file is opened for copying; tests hand in a stream that breaks part-way.
    internal Func<string, Stream> openShippedFile = File.OpenRead;

    private static string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";

    // Every table the game reads or writes. A copy that lacks one is refused before anything is
    // written to it, so the start's message can truthfully say the file was left untouched.
    private static readonly string[] requiredTables =
    [
        "TB_CAT_PARTS_KIND", "TB_CAT_PARTS_ITEM", "TB_CAT_PARTS_SUB_ITEM", "TB_CAT_PARTS_SUB_ITEM_POSITION", "TB_REMOVE_CAT_PARTS",
        "TB_SET_CAT_PARTS", "TB_PRODUCT", "TB_SECRET", "TB_USER_SECRET", "TB_USER_AD_ITEM", "TB_WEAR_CAT_PARTS",
    ];

    /// <summary>Why the last <see cref="Init"/> failed; <see cref="CatalogFailure.None"/> after one that succeeded.</summary>
    public CatalogFailure LastFailure { get; private set; }

    /// <summary>
    /// The database preparation of every start: the writable copy is found or made, the initial
    /// outfit is rebuilt into slot −1 and put on the cat (slot −2) when it wears nothing, as on
    /// the first run; <see cref="LastFailure"/> then says why it failed, if it did.
    /// <paramref name="callback"/> hears true when the database is ready. When the game began
    /// this preparation on a worker at launch (<see cref="CatalogPreparation"/>), its answer is
    /// taken instead of doing the work again; one that failed there is tried once more here.
    /// </summary>
    public void Init(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Log.Info("DBManager Init");
        // The copy may be made anew below: nothing may stay open on the one there was.
        db.ReleaseConnection();
        PreparedCatalog? early = CatalogPreparation.Take(WritableCopyPath);
        PreparedCatalog prepared = early is { IsReady: true } ? early : Prepare();
        LastFailure = prepared.Failure;
        if (!prepared.IsReady)
        {
            callback(false);
            return;
        }
        try
        {
            // From here on the game loop's thread works on one connection it keeps open.
            db.KeepConnection();
            // Read here rather than by the preparation, which may have run before the start
            // screen set the sprite sheets: the run's records carry their icons.
            List<CatPartsSubItem> initial = outfits.GetListWearCatPartsWithCatSlotSeq(CatInfo.INIT_CAT_SLOT_SEQ);
            if (prepared.OverlayTextItem != null)
            {
                // The overlay text kind has no icons, so its item is the same whenever it was read.
                CatInfo.catPartsItemOverlayText = prepared.OverlayTextItem;
            }
            CatInfo.listInitCatPartsSubItem = initial;
            callback(true);
        }
        catch (Exception e)
        {
            // As with every step of the preparation, a failure, also one after success, is heard as one.
            Log.Info("CopyDB error " + e.Message);
            LastFailure = WhyItFailed();
            callback(false);
        }
    }

    /// <summary>
    /// The work of <see cref="Init"/> without touching the run's shared state, so that it may
    /// run on a worker before the main thread first uses the database: the copy found or made and
    /// checked, then, as one step, slot −1 rebuilt and the cat (slot −2) dressed where it lacks
    /// something. A start killed anywhere in it leaves a copy that the next start completes.
    /// </summary>
    internal PreparedCatalog Prepare()
    {
        PreparedCatalog? result = null;
        CopyDB(status =>
        {
            Log.Info("DBManager status : " + status.ToString(System.Globalization.CultureInfo.InvariantCulture));
            switch (status)
            {
                case STATUS_FOUND:
                case STATUS_COPIED:
                    CheckTables();
                    CatPartsItem? overlayText = null;
                    db.RunAsOneStep(() =>
                    {
                        // Files made before worn items had colours lack their table.
                        db.Execute(OutfitStore.CREATE_COLOUR_TABLE);
                        overlayText = queries.WriteInitialSlot();
                        DressWornOutfit();
                    });
                    result = new PreparedCatalog(true, overlayText);
                    break;
                default:
                    result = null;
                    break;
            }
        });
        return result ?? PreparedCatalog.Failed(WhyItFailed());
    }

    /// <summary>Refuses a copy that lacks a table the game uses, naming the missing ones; it reads only.</summary>
    private void CheckTables()
    {
        var present = new HashSet<string>(db.ReadRows("SELECT name FROM sqlite_master WHERE type = 'table'", r => r.GetString(0)),
            StringComparer.OrdinalIgnoreCase);
        string[] missing = requiredTables.Where(t => !present.Contains(t)).ToArray();
        if (missing.Length > 0)
        {
            throw new InvalidDataException("the copy lacks the table(s) " + string.Join(", ", missing));
        }
    }

    /// <summary>
    /// Makes the cat's outfit (slot −2) whole from the initial outfit just written to slot −1.
    /// Slot −2 holds no row on the first run, and also after a start or an outfit change that was
    /// killed halfway: it is then dressed in the whole initial outfit. Otherwise the body, eyes
    /// and mouth are put back from it where the stored outfit has none that can be worn (rows of
    /// items this catalog lacks are left out when read), each under a new group of its own.
    /// </summary>
    private void DressWornOutfit()
    {
        List<CatPartsSubItem> initial = outfits.GetListWearCatPartsWithCatSlotSeq(CatInfo.INIT_CAT_SLOT_SEQ);
        const string fromWorn = " FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = ";
        int rows = db.ReadRows(Invariant($"SELECT COUNT(*){fromWorn}{CatInfo.MAIN_CAT_SLOT_SEQ}"), r => r.ReadInt(0)).Single();
        if (rows == 0)
        {
            outfits.SaveCatPartsWithList(initial, CatInfo.MAIN_CAT_SLOT_SEQ);
            return;
        }
        List<CatPartsSubItem> worn = outfits.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ);
        // As wearing numbers a new item: one above the slot's highest group.
        int nextGroup = db.ReadRows(Invariant($"SELECT IFNULL(MAX(CAT_PARTS_GROUP), 0) + 1{fromWorn}{CatInfo.MAIN_CAT_SLOT_SEQ}"), r => r.ReadInt(0)).Single();
        var putBack = new List<CatPartsSubItem>();
        foreach (KindType kind in CatInfo.arrayNotDeleteCatPartsKindSeq)
        {
            if (worn.Any(l => l.catPartsItem.catPartsKind.catPartsKindType == kind))
            {
                continue;
            }
            List<CatPartsSubItem> layers = initial.Where(l => l.catPartsItem.catPartsKind.catPartsKindType == kind).ToList();
            if (layers.Count == 0)
            {
                continue;
            }
            Log.Info(Invariant($"DBManager: the cat wore no {kind}; the initial outfit's is put on as group {nextGroup}"));
            putBack.AddRange(layers.Select(l => l.CopyTo(CatInfo.MAIN_CAT_SLOT_SEQ, nextGroup)));
            nextGroup++;
        }
        if (putBack.Count > 0)
        {
            outfits.SaveCatPartsWithList(putBack, CatInfo.MAIN_CAT_SLOT_SEQ);
        }
    }

    /// <summary>
    /// Why a preparation failed, looked at after the fact: a data folder that cannot be written
    /// (or made) is the player's to set right, whatever error it gave first; otherwise the copy
    /// is either missing or unusable.
    /// </summary>
    private CatalogFailure WhyItFailed()
    {
        if (!CanWriteIn(InstalledDataFolder))
        {
            return CatalogFailure.FolderReadOnly;
        }
        return File.Exists(WritableCopyPath) ? CatalogFailure.CopyUnusable : CatalogFailure.CopyNotMade;
    }

    // Whether a new file can be made in the folder: a small file of its own, made and removed at once.
    private static bool CanWriteIn(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return false;
        }
        string probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Makes sure the writable copy exists and reports 0 (just copied), 1 (found; the update step
    /// ran) or 999 (failed). Any error, also one raised by <paramref name="callback"/> while it
    /// handles 0 or 1, is logged and reported as 999, so the handler may run a second time.
    /// </summary>
    public void CopyDB(Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Log.Info("CopyDB platform : " + PlatformName);
        try
        {
            string path = WritableCopyPath;
            Log.Info("CopyDB path : " + path);
            if (File.Exists(path))
            {
                DBUpdateAndroid();
                callback(STATUS_FOUND);
            }
            else
            {
                CopyShippedFile(path);
                Prefs.SetInt(DBManager.DB_VERSION_KEY, 1);
                callback(STATUS_COPIED);
                Log.Info("CopyDB Other");
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong, the start must hear it as a failure, and a copy that is there
            // but unreadable stays exactly as it is: it may hold the user's outfits.
            Log.Info("CopyDB error " + e.Message);
            callback(STATUS_FAILED);
        }
    }

    /// <summary>
    /// A routine that reads the shipped file without holding up the frames and writes it to
    /// <paramref name="path"/>; <paramref name="callback"/> hears whether the copy is complete.
    /// </summary>
    public IEnumerator CopyFile(string path, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(callback);
        Log.Info("CopyFile Start");
        string source = ShippedFilePath;
        Task<byte[]> request = Task.Run(() =>
        {
            using Stream stream = openShippedFile(source);
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            return buffer.ToArray();
        });
        while (!request.IsCompleted)
        {
            yield return null;
        }
        if (!request.IsCompletedSuccessfully)
        {
            Log.Info("CopyFile Error : " + (request.Exception?.GetBaseException().Message ?? "the read was cancelled"));
            callback(false);
            yield break;
        }
        Log.Info("CopyFile Success");
        bool isWritten;
        try
        {
            WriteWhole(path, new MemoryStream(request.Result));
            isWritten = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing half-written is left at the path, so the next start simply tries again.
            Log.Info("CopyFile Error : " + e.Message);
            isWritten = false;
        }
        callback(isWritten);
    }

    /// <summary>The update step for an existing copy. This release changes no catalog rows; it only repairs a version below 1.</summary>
    public void DBUpdateAndroid() => RaiseVersion();

    /// <summary>The same update step on iOS.</summary>
    public void DBUpdateIOS() => RaiseVersion();

    private void RaiseVersion()
    {
        if (Prefs.GetInt(DBManager.DB_VERSION_KEY, 1) <= 0)
        {
            Prefs.SetInt(DBManager.DB_VERSION_KEY, 1);
        }
    }

    private void CopyShippedFile(string target)
    {
        // The data folder of a first run may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // A log or journal left beside a copy that is gone belongs to that copy: opened beside
        // the new one it would be played into it.
        foreach (string leftover in new[] { "-wal", "-shm", "-journal" })
        {
            File.Delete(target + leftover);
        }
        using Stream source = openShippedFile(ShippedFilePath);
        WriteWhole(target, source);
    }

    /// <summary>
    /// Writes a new file so that it only ever appears complete: the bytes go to a file beside the
    /// target, reach the disk, and the file is then renamed to the target. A copy that breaks off
    /// (a full disk, a read error) removes its partial file and leaves the target absent, so the
    /// next start copies again instead of opening half a database. An existing target is never
    /// replaced.
    /// </summary>
    private static void WriteWhole(string target, Stream source)
    {
        string temp = target + COPY_SUFFIX;
        try
        {
            using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                source.CopyTo(output);
                output.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: false);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The copy has already failed and says so; a stray partial file under another name harms nothing.
        }
    }
}
