using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Stage;

/// <summary>
/// The outfit the cat wears, as a value, and the one way it changes: an action of the player
/// asks the wearing rule for a change, and <see cref="Apply"/> writes it to the store in one
/// step (slot −2), makes it the worn outfit, keeps the outfit before it for undo, and tells
/// the stages and the browsers, which redraw from it.
/// </summary>
public sealed class Wardrobe
{
    private readonly DBManager db;
    private readonly Func<Preferences?> preferences;
    private CatalogFacts? catalog;

    public Wardrobe(DBManager db, Func<Preferences?> preferences)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(preferences);
        this.db = db;
        this.preferences = preferences;
    }

    /// <summary>The catalog as the rule sees it, read once.</summary>
    public CatalogFacts Catalog => catalog ??= db.ReadCatalogFacts();

    /// <summary>What the cat wears now (the background among it), exactly as slot −2 holds it.</summary>
    public Outfit Outfit { get; private set; } = Outfit.Empty;

    public OutfitHistory History { get; } = new();

    /// <summary>Raised after a change is stored and worn: the stages apply it, the browsers redraw.</summary>
    public event Action<OutfitChange, ChangeKind>? Changed;

    /// <summary>The look new layers take: the text settings as chosen now.</summary>
    public TextLook Look
    {
        get
        {
            Preferences? prefs = preferences();
            return prefs == null
                ? TextLook.Default
                : new TextLook(
                    prefs.GetInt(CatalogPreferences.TEXT_SETTING_COLOR_INDEX, CatInfo.OVER_TEXT_DEFAULT_COLOR),
                    prefs.GetInt(CatalogPreferences.TEXT_SETTING_BOLD, CatInfo.OVER_TEXT_DEFAULT_STYLE),
                    prefs.GetInt(CatalogPreferences.TEXT_SETTING_FONT_SIZE, CatInfo.OVER_TEXT_DEFAULT_SIZE));
        }
    }

    /// <summary>Reads the worn outfit from the store again (at start, and when something else wrote it).</summary>
    public void Reload()
    {
        Outfit = db.ReadOutfitValue(CatInfo.MAIN_CAT_SLOT_SEQ, Catalog);
        MirrorBlockedKinds();
    }

    /// <summary>
    /// Stores a change in one step and makes it the worn outfit; the stages and browsers hear of
    /// it. A change that changes nothing stores nothing and is no step to undo.
    /// </summary>
    public OutfitChange Apply(OutfitChange change, ChangeKind kind = ChangeKind.Edit, bool isUndoable = true)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (!change.IsNothing)
        {
            using (StoreStep step = db.BeginStep())
            {
                db.Outfits.Write(change, CatInfo.MAIN_CAT_SLOT_SEQ);
                step.Commit();
            }
            Outfit = change.After;
            MirrorBlockedKinds();
            if (isUndoable)
            {
                History.Record(change);
            }
        }
        Changed?.Invoke(change, kind);
        return change;
    }

    /// <summary>
    /// Goes back one step: the outfit before the last change is put on exactly as it was, stored
    /// in one step, and the outfit left can be redone. Nothing to undo changes nothing.
    /// </summary>
    public bool Undo()
    {
        if (History.NextUndo is not { } target)
        {
            return false;
        }
        Outfit current = Outfit;
        // The history moves only once the store has the outfit: a step the store refused is still there to undo.
        Apply(WearingRule.Restore(current, target), ChangeKind.Whole, isUndoable: false);
        History.Undo(current);
        return true;
    }

    /// <summary>Goes forward again to the outfit undone last; nothing undone changes nothing.</summary>
    public bool Redo()
    {
        if (History.NextRedo is not { } target)
        {
            return false;
        }
        Outfit current = Outfit;
        Apply(WearingRule.Restore(current, target), ChangeKind.Whole, isUndoable: false);
        History.Redo(current);
        return true;
    }

    // The kind browser shows the blocked kinds from the run's table, which mirrors the worn outfit.
    private void MirrorBlockedKinds() => CatInfo.hashtableRemoveCatPartsKindSeq = Outfit.BlockedKinds.ToDictionary(k => k, k => k);
}

/// <summary>What a change was, for those who show it: an item put on pops, a rebuilt outfit does not.</summary>
public enum ChangeKind
{
    /// <summary>Something worn, taken off, moved or edited by the player.</summary>
    Edit,

    /// <summary>An item worn by the player: what it puts on pops on.</summary>
    Wear,

    /// <summary>A whole outfit put on at once (a slot, a reset, undo and redo): rebuilt without a pop, every changed item made anew.</summary>
    Whole,
}
