using System.Collections;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Catalog;

// Preparing the writable copy at start: copy it from the shipped file on the first run, keep
// it on every later run, and rebuild the initial outfit.
public sealed partial class DBManager
{
    public const int STATUS_COPIED = 0;
    public const int STATUS_FOUND = 1;
    public const int STATUS_FAILED = 999;

    /// <summary>Beside the target while a copy is being written; renamed to the target only when complete.</summary>
    public const string COPY_SUFFIX = ".copying";

    // How the shipped file is opened for copying; tests hand in a stream that breaks part-way.
    internal Func<string, Stream> openShippedFile = File.OpenRead;

    private static string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";

    /// <summary>
    /// The database preparation of every start: the writable copy is found or made, the initial
    /// outfit is rebuilt into slot −1 and, on the first run, put on the cat (slot −2).
    /// <paramref name="callback"/> hears true when the database is ready. When the game began
    /// this preparation on a worker at launch (<see cref="CatalogPreparation"/>), its answer is
    /// taken instead of doing the work again; one that failed there is tried once more here.
    /// </summary>
    public void Init(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Log.Info("DBManager Init");
        PreparedCatalog? early = CatalogPreparation.Take(WritableCopyPath);
        PreparedCatalog prepared = early is { IsReady: true } ? early : Prepare();
        if (!prepared.IsReady)
        {
            callback(false);
            return;
        }
        try
        {
            // Read here rather than by the preparation, which may have run before the start
            // screen set the sprite sheets: the run's records carry their icons.
            List<CatPartsSubItem> initial = GetListWearCatPartsWithCatSlotSeq(CatInfo.INIT_CAT_SLOT_SEQ);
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
            callback(false);
        }
    }

    /// <summary>
    /// The work of <see cref="Init"/> without touching the run's shared state, so that it may
    /// run on a worker before the main thread first uses the database: the copy found or made,
    /// slot −1 rebuilt and, on the first run, slot −2 dressed in it.
    /// </summary>
    internal PreparedCatalog Prepare()
    {
        PreparedCatalog result = PreparedCatalog.failed;
        CopyDB(status =>
        {
            Log.Info("DBManager status : " + status.ToString(System.Globalization.CultureInfo.InvariantCulture));
            switch (status)
            {
                case STATUS_FOUND:
                case STATUS_COPIED:
                    CatPartsItem? overlayText = WriteInitialSlot();
                    if (status == STATUS_COPIED)
                    {
                        SaveCatPartsWithList(GetListWearCatPartsWithCatSlotSeq(CatInfo.INIT_CAT_SLOT_SEQ), CatInfo.MAIN_CAT_SLOT_SEQ);
                    }
                    result = new PreparedCatalog(true, overlayText);
                    break;
                default:
                    result = PreparedCatalog.failed;
                    break;
            }
        });
        return result;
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
                Prefs.SetInt(DB_VERSION_KEY, 1);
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
        if (Prefs.GetInt(DB_VERSION_KEY, 1) <= 0)
        {
            Prefs.SetInt(DB_VERSION_KEY, 1);
        }
    }

    private void CopyShippedFile(string target)
    {
        // The data folder of a first run may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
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
