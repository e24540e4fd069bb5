using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Wearing;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.MainScreen;

// The outfit tools: a random outfit that keeps the locked kinds, and the way back and forward
// again through the run's changes of the outfit. Both act on the whole outfit at once, so they
// wait while the player holds a part or a popup asks something.
public sealed partial class MainCanvas
{
    public const string RANDOM_ALL_LOCKED_KEY = "Texts.RandomAllLocked";

    /// <summary>The row of the outfit tools (random, undo, redo) at the top of the stage.</summary>
    public GameObject? goOutfitTools;

    public Button? buttonUndo;
    public Button? buttonRedo;

    private KindLocks? kindLocks;
    private RandomDresser? dresser;
    private Wardrobe? listenedWardrobe;

    /// <summary>The kinds a random outfit leaves alone; kept in the preferences.</summary>
    public KindLocks KindLocks => kindLocks ??= new KindLocks(Runtime.Services.Get<Preferences>());

    // One dresser for the run, so that each kind's deck goes round before an item comes again.
    private RandomDresser Dresser => dresser ??= new RandomDresser(new Random());

    /// <summary>Whether a tool may put a whole outfit on now: no part held in a drag, no question open, no GIF under way.</summary>
    public bool IsOutfitToolFree =>
        cat is { IsHoldingPart: false }
        && Runtime.FindObjectsWithTag(PopupLayouts.CAT_POPUP_TAG).Count == 0
        && Runtime.FindBehaviours<OverlayViewController>().Count == 0;

    /// <summary>
    /// Dresses the cat at random from what the item browser lists of every kind, leaving the
    /// locked kinds as they are; one step to undo.
    /// </summary>
    public void RandomOutfit()
    {
        if (cat == null || !IsOutfitToolFree)
        {
            return;
        }
        if (TakeReadyRandom() is { } ready)
        {
            cat.WearRandomOutfit(ready);
        }
        else
        {
            Dictionary<int, IReadOnlyList<int>> listed = ListedItems(Db);
            IReadOnlySet<int> locked = KindLocks.Locked;
            if (listed.All(k => k.Value.Count == 0 || locked.Contains(k.Key)))
            {
                ToastViewController.Show(GameObject, Texts.Get(RANDOM_ALL_LOCKED_KEY));
                return;
            }
            cat.WearRandomOutfit(Dresser, listed, locked);
        }
        // A player who rolls once mostly rolls again: the next outfit is dressed and its
        // pictures made while this one is looked at (a tap on anything else drops it, and its
        // cards go back on their decks).
        ReadyRandomOutfit();
    }

    // What the item browser lists of every kind but the gift kind, by kind.
    private static Dictionary<int, IReadOnlyList<int>> ListedItems(DBManager db)
    {
        var listed = new Dictionary<int, IReadOnlyList<int>>();
        foreach (CatPartsKind kind in db.GetListCatPartsKind())
        {
            if (kind.catPartsKindType != KindType.Special)
            {
                listed[kind.seq] = db.GetListCatPartsItem(kind).Select(i => i.seq).ToList();
            }
        }
        return listed;
    }

    /// <summary>Puts the outfit before the last change back on, exactly; nothing to undo does nothing.</summary>
    public void Undo()
    {
        if (cat != null && IsOutfitToolFree && cat.Wardrobe.Undo())
        {
            kindScrollContent?.RaiseRefreshContent();
            // Going back and forth is mostly followed by another roll: it is readied as after a roll.
            ReadyRandomOutfit();
        }
    }

    /// <summary>Puts the outfit undone last on again; nothing undone does nothing.</summary>
    public void Redo()
    {
        if (cat != null && IsOutfitToolFree && cat.Wardrobe.Redo())
        {
            kindScrollContent?.RaiseRefreshContent();
            // Going back and forth is mostly followed by another roll: it is readied as after a roll.
            ReadyRandomOutfit();
        }
    }

    /// <summary>Locks a kind against random outfits, or unlocks it; the gift kind is never dressed at random and has no lock.</summary>
    public void ToggleKindLock(CatPartsKind catPartsKind)
    {
        ArgumentNullException.ThrowIfNull(catPartsKind);
        if (catPartsKind.catPartsKindType == KindType.Special)
        {
            return;
        }
        KindLocks.Toggle(catPartsKind.seq);
        SoundManager.Instance?.StartNormalEffect();
        kindScrollContent?.RaiseRefreshContent();
    }

    // The undo and redo buttons grey themselves whenever what can be undone or redone changes.
    private void ListenToHistory()
    {
        if (cat == null || listenedWardrobe == cat.Wardrobe)
        {
            return;
        }
        listenedWardrobe = cat.Wardrobe;
        listenedWardrobe.History.Changed += RefreshHistoryButtons;
        RefreshHistoryButtons();
    }

    public void RefreshHistoryButtons()
    {
        OutfitHistory? history = listenedWardrobe?.History;
        buttonUndo?.Interactable = history?.CanUndo == true;
        buttonRedo?.Interactable = history?.CanRedo == true;
    }

    protected override void OnDestroy()
    {
        if (listenedWardrobe != null)
        {
            listenedWardrobe.History.Changed -= RefreshHistoryButtons;
            listenedWardrobe = null;
        }
        StopListeningToSettings();
        StopListeningToDrops();
        base.OnDestroy();
    }
}
