using System.Collections;
using System.Globalization;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Layout;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.MainScreen;

// Outfits as files: the worn outfit written to the pictures folder beside the pictures, and an
// outfit file brought back from the desktop's file dialog or dropped onto the window. A file
// from outside is read in full before anything happens; one that is wrong in any way says so
// and changes nothing, and wearing it is one step to undo.
public sealed partial class MainCanvas
{
    public const string OUTFIT_EXPORTED_KEY = "Texts.OutfitExported";
    public const string OUTFIT_NOT_EXPORTED_KEY = "Texts.OutfitNotExported";
    public const string IMPORT_OUTFIT_KEY = "Texts.ImportOutfit";
    public const string OUTFIT_FILES_KEY = "Texts.OutfitFiles";
    public const string OUTFIT_UNREADABLE_KEY = "Texts.OutfitFileUnreadable";
    public const string OUTFIT_TOO_LARGE_KEY = "Texts.OutfitFileTooLarge";
    public const string OUTFIT_NOT_AN_OUTFIT_KEY = "Texts.OutfitFileBroken";
    public const string OUTFIT_NEWER_KEY = "Texts.OutfitFileNewer";
    public const string OUTFIT_UNKNOWN_ITEMS_KEY = "Texts.OutfitFileUnknownItems";
    public const string OUTFIT_NOTHING_KNOWN_KEY = "Texts.OutfitFileNothingKnown";
    public const string NO_FILE_CHOOSER_KEY = "Texts.NoFileChooser";

    /// <summary>Finds the desktop's file dialog; tests point it elsewhere.</summary>
    public Func<FileChooser?> findFileChooser = () => FileChooser.Find();

    private bool isChoosingFile;
    private bool isListeningToDrops;

    /// <summary>Writes the worn outfit into the pictures folder under a name of its own (the time, as a picture's), never over another file.</summary>
    public void ExportOutfit()
    {
        if (cat == null || !IsOutfitToolFree)
        {
            return;
        }
        Wardrobe wardrobe = cat.Wardrobe;
        byte[] file = OutfitFile.Write(wardrobe.Outfit, wardrobe.Catalog);
        Gallery gallery = Gallery;
        try
        {
            string name = gallery.SaveFile(file, OutfitFile.EXTENSION, localNow());
            ShowWhere(OUTFIT_EXPORTED_KEY, gallery.Folder, name, OpenFolderButtons(gallery.Folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The outfit could not be written in {gallery.Folder}: {e.Message}");
            ShowAlertViewWithMessage(Texts.Get(OUTFIT_NOT_EXPORTED_KEY));
        }
    }

    /// <summary>Asks the desktop's file dialog for an outfit file; where there is none, or it fails, says so and points to dropping one on the window.</summary>
    public void ImportOutfit()
    {
        if (cat == null || !IsOutfitToolFree || isChoosingFile)
        {
            return;
        }
        if (findFileChooser() is not { } chooser)
        {
            ShowAlertViewWithMessage(Texts.Get(NO_FILE_CHOOSER_KEY));
            return;
        }
        StartRoutine(ChooseOutfitFile(chooser));
    }

    private IEnumerator ChooseOutfitFile(FileChooser chooser)
    {
        isChoosingFile = true;
        string folder = Directory.Exists(Gallery.Folder) ? Gallery.Folder : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Task<string?> chosen = chooser.ChooseAsync(Texts.Get(IMPORT_OUTFIT_KEY), folder, OutfitFile.EXTENSION, Texts.Get(OUTFIT_FILES_KEY));
        try
        {
            yield return Wait.For(chosen);
        }
        finally
        {
            isChoosingFile = false;
        }
        if (!chosen.IsCompletedSuccessfully)
        {
            // The dialog failed (its reason is in the log): the player still has the drop.
            ShowAlertViewWithMessage(Texts.Get(NO_FILE_CHOOSER_KEY));
        }
        else if (chosen.Result is { } path)
        {
            ImportOutfitFile(path);
        }
    }

    /// <summary>
    /// Reads an outfit file and wears it as one step: a file that cannot be worn says why and
    /// changes nothing; one naming items this catalog lacks names them and asks first.
    /// </summary>
    public void ImportOutfitFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (cat == null)
        {
            return;
        }
        Wardrobe wardrobe = cat.Wardrobe;
        OutfitFileReading reading = OutfitFile.ReadFile(path, wardrobe.Catalog, StageLayouts.TEXT_CHARACTER_LIMIT);
        if (reading.Problem != OutfitFileProblem.None)
        {
            Log.Info($"The outfit file was not worn: {reading.Detail}");
        }
        switch (reading.Problem)
        {
            case OutfitFileProblem.Unreadable:
                ShowAlertViewWithMessage(Texts.Get(OUTFIT_UNREADABLE_KEY));
                return;
            case OutfitFileProblem.TooLarge:
                ShowAlertViewWithMessage(Texts.Get(OUTFIT_TOO_LARGE_KEY));
                return;
            case OutfitFileProblem.NewerVersion:
                ShowAlertViewWithMessage(Texts.Get(OUTFIT_NEWER_KEY));
                return;
            case OutfitFileProblem.NotAnOutfit:
                ShowAlertViewWithMessage(Texts.Get(OUTFIT_NOT_AN_OUTFIT_KEY));
                return;
        }
        if (reading.Outfit is not { } outfit)
        {
            return;
        }
        if (reading.UnknownItems.IsEmpty)
        {
            WearImported(outfit);
            return;
        }
        string names = OutfitFile.NameList(reading.UnknownItems);
        Log.Info($"The outfit file names items this catalog lacks: {string.Join(", ", reading.UnknownItems)}");
        if (outfit.Items.IsEmpty)
        {
            ShowAlertViewWithMessage(Format(OUTFIT_NOTHING_KNOWN_KEY, names));
            return;
        }
        AlertViewController.Show(GameObject, Format(OUTFIT_UNKNOWN_ITEMS_KEY, names), AlertViewOptions.Confirm(Texts, () => WearImported(outfit)));
    }

    // The outfit as it is when the player agrees, not as it was when the question was asked.
    private void WearImported(Outfit imported)
    {
        if (cat == null)
        {
            return;
        }
        Wardrobe wardrobe = cat.Wardrobe;
        wardrobe.Apply(WearingRule.Import(wardrobe.Outfit, imported, wardrobe.Catalog), ChangeKind.Whole);
        kindScrollContent?.RaiseRefreshContent();
    }

    private string Format(string key, string value) => string.Format(CultureInfo.InvariantCulture, Texts.Get(key), value);

    // ---- dropped onto the window ----

    private void ListenToDrops()
    {
        if (!isListeningToDrops)
        {
            Runtime.FileDropped += OnFileDropped;
            isListeningToDrops = true;
        }
    }

    private void StopListeningToDrops()
    {
        if (isListeningToDrops)
        {
            Runtime.FileDropped -= OnFileDropped;
            isListeningToDrops = false;
        }
    }

    // A drop while a part is held, a question is open or a GIF is recording waits for nobody: it is left, as a tap would be.
    private void OnFileDropped(string path)
    {
        if (!IsOutfitToolFree || isChoosingFile)
        {
            Log.Info("A file dropped while the outfit was busy was left alone.");
            return;
        }
        ImportOutfitFile(path);
    }
}
