using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Stage;
using TavrinDressUp.Wearing;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.MainScreen;

// A press on the dice is most often a tap. While the finger is down the next random outfit is
// dressed on a worker (the lists read, the rule run), and in the frames that follow its
// pictures are read and put on the device a little at a time, so the tap's frame is left
// with what the press had no time for: no query per kind, and as few pictures to wait for and
// textures to make as the press allowed. The outfit is kept for the tap only while it was dressed from the outfit worn now,
// with the same locks and ears; otherwise the tap dresses anew, and the cards drawn for the
// one dropped go back on top of their decks, to come up next as they would have.
public sealed partial class MainCanvas
{
    // The share of a frame given to the pictures of an outfit made ready.
    private static readonly TimeSpan readyWorkPerFrame = TimeSpan.FromMilliseconds(4);

    // What of it goes to the device in one frame: a background's texture is sent over a few frames.
    private const int UPLOAD_BYTES_PER_FRAME = 768 * 1024;

    private ReadyRandom? readyRandom;

    private sealed class ReadyRandom
    {
        public required Outfit From { get; init; }

        public required HashSet<int> Locked { get; init; }

        public required bool AreEarsApart { get; init; }

        public required Task<OutfitChange?> Dressing { get; init; }

        public required RandomDresser.DeckMark Mark { get; init; }

        // The pictures of what it puts on: to read, then to put on the device; held meanwhile so the budget keeps them.
        public Queue<(string Path, string? Colour)>? ToRead { get; set; }

        public Queue<Sprite> ToMake { get; } = new();

        public List<Sprite> Held { get; } = new();

        public bool IsFor(Outfit outfit, IReadOnlySet<int> locked, bool areEarsApart) =>
            ReferenceEquals(outfit, From) && Locked.SetEquals(locked) && AreEarsApart == areEarsApart;
    }

    /// <summary>The outfit the next tap on the dice will put on, once it is dressed and its pictures made; null while there is none.</summary>
    internal Outfit? NextRandomOutfit =>
        readyRandom is { Dressing.IsCompletedSuccessfully: true, ToRead.Count: 0 } ready && ready.ToMake.Count == 0
            ? ready.Dressing.Result?.After
            : null;

    /// <summary>Whether a next random outfit is being dressed or kept for the next roll.</summary>
    internal bool IsReadyingRandom => readyRandom != null;

    /// <summary>A finger came down on the dice: the outfit its tap will put on is dressed now, off the main thread.</summary>
    public void ReadyRandomOutfit()
    {
        if (cat == null || !IsOutfitToolFree)
        {
            return;
        }
        Outfit outfit = cat.Wardrobe.Outfit;
        bool areEarsApart = cat.AreEarsApart;
        if (readyRandom is { } ready && ready.IsFor(outfit, KindLocks.Locked, areEarsApart))
        {
            return;
        }
        DropReadyRandom();
        var locked = KindLocks.Locked.ToHashSet();
        DBManager db = Db;
        RandomDresser dresser = Dresser;
        CatalogFacts catalog = cat.Wardrobe.Catalog;
        TextLook look = cat.Wardrobe.Look;
        readyRandom = new ReadyRandom
        {
            From = outfit,
            Locked = locked,
            AreEarsApart = areEarsApart,
            Mark = dresser.Mark(),
            // The dresser is used by nothing else until this is taken (TakeReadyRandom waits for it).
            Dressing = Task.Run(() =>
            {
                Dictionary<int, IReadOnlyList<int>> listed = ListedItems(db);
                if (listed.All(k => k.Value.Count == 0 || locked.Contains(k.Key)))
                {
                    return null;
                }
                OutfitChange change = dresser.Dress(outfit, catalog, listed, locked, look, CatInfo.BG_WEAR_CAT_PARTS_SEQ, areEarsApart);
                return change.IsNothing ? null : change;
            }),
        };
    }

    /// <summary>Each frame: a little more of the ready outfit's pictures read and made into textures.</summary>
    public void StepReadyRandom()
    {
        if (readyRandom is not { } ready)
        {
            return;
        }
        if (!ready.Dressing.IsCompleted)
        {
            // The loop would otherwise doze between frames while the screen stands still.
            Runtime.KeepAwake();
            return;
        }
        if (cat == null || !ready.IsFor(cat.Wardrobe.Outfit, KindLocks.Locked, cat.AreEarsApart))
        {
            // Something else was put on meanwhile: its pictures need not be kept for a tap that will dress anew.
            DropReadyRandom();
            return;
        }
        if (ready.ToRead is { Count: 0 } && ready.ToMake.Count == 0)
        {
            return;
        }
        Runtime.KeepAwake();
        if (ready.ToRead == null)
        {
            ready.ToRead = new Queue<(string, string?)>();
            if (ready.Dressing.IsCompletedSuccessfully && ready.Dressing.Result is { } change && cat != null)
            {
                foreach (WornItem item in change.Added)
                {
                    foreach (CatPartsSubItem layer in Cat.LayersOf(item, cat.Wardrobe.Catalog))
                    {
                        ready.ToRead.Enqueue((CatParts.SpritePath(layer.seq, layer.folderName, layer.catPartsItem.itemNumber), item.KindSeq == (int)KindType.Bg ? null : item.Colour));
                    }
                }
            }
            return;
        }
        long start = Stopwatch.GetTimestamp();
        var device = Runtime.GraphicsDevice;
        if (device == null)
        {
            // No window, no textures to make: the pictures read are all there is.
            ready.ToMake.Clear();
        }
        // At the size the stage shows its parts now, as the window will draw them.
        int reduction = StageTextureReduction();
        if (device != null)
        {
            UploadReady(ready.ToMake, device, reduction, start);
        }
        while (ready.ToRead.Count > 0 && Stopwatch.GetElapsedTime(start) < readyWorkPerFrame)
        {
            (string path, string? colour) = ready.ToRead.Dequeue();
            if (Recolouring.Picture(Runtime, path, colour) is { } sprite)
            {
                sprite.Texture.Hold();
                // Decoded and averaged down on the workers: the frames that follow only upload it.
                sprite.Texture.ReadAhead(reduction);
                ready.Held.Add(sprite);
                ready.ToMake.Enqueue(sprite);
            }
        }
    }

    // Textures of pictures the workers have finished with, within this frame's share; a picture
    // still on a worker waits for a later frame, so no frame waits for a worker. A large texture
    // goes over a few frames, and is drawn only once it is whole.
    private static void UploadReady(Queue<Sprite> toMake, GraphicsDevice device, int reduction, long start)
    {
        int bytesLeft = UPLOAD_BYTES_PER_FRAME;
        while (toMake.Count > 0 && bytesLeft > 0 && Stopwatch.GetElapsedTime(start) < readyWorkPerFrame)
        {
            TextureData picture = toMake.Peek().Texture;
            long before = picture.TextureBytes;
            if (!picture.MakeTextureAhead(device, reduction, bytesLeft))
            {
                // Still on a worker, or only partly sent: the rest in a later frame.
                return;
            }
            toMake.Dequeue();
            bytesLeft -= (int)Math.Max(0, picture.TextureBytes - before);
        }
    }

    private List<Sprite>? historyAhead;

    // What the pictures held are for: the tool, the outfit worn then and the outfit its tap puts back.
    private (bool IsUndo, Outfit From, Outfit Target) historyAheadFor;

    // Of those, the ones whose textures are not made yet.
    private readonly Queue<Sprite> historyToMake = new();

    // Undo and redo both step it each frame: one share a frame between them.
    private long historyMadeFrame = -1;

    /// <summary>
    /// The mouse came onto undo or redo, or a finger came down on it: the pictures of what its
    /// tap will put back are read again on workers now (the budget may have let them go once
    /// they left the stage), and kept until the mouse has left it and no finger is down, so the
    /// tap's frame does not wait for their files.
    /// </summary>
    public void ReadyHistoryOutfit(bool isUndo)
    {
        if (cat == null || !IsOutfitToolFree)
        {
            DropHistoryAhead();
            return;
        }
        Outfit current = cat.Wardrobe.Outfit;
        Outfit? next = isUndo ? cat.Wardrobe.History.NextUndo : cat.Wardrobe.History.NextRedo;
        if (historyAhead != null && next != null && historyAheadFor.IsUndo == isUndo && ReferenceEquals(historyAheadFor.From, current) && ReferenceEquals(historyAheadFor.Target, next))
        {
            // Readied by the mouse on its way: the press finds it under way.
            return;
        }
        DropHistoryAhead();
        if (next is not { } target)
        {
            return;
        }
        historyAhead = new List<Sprite>();
        historyAheadFor = (isUndo, current, target);
        int reduction = StageTextureReduction();
        foreach (WornItem item in target.Items.Where(i => !current.Items.Contains(i)))
        {
            foreach (CatPartsSubItem layer in Cat.LayersOf(item, cat.Wardrobe.Catalog))
            {
                string path = CatParts.SpritePath(layer.seq, layer.folderName, layer.catPartsItem.itemNumber);
                if (Recolouring.Picture(Runtime, path, item.KindSeq == (int)KindType.Bg ? null : item.Colour) is { } sprite)
                {
                    sprite.Texture.Hold();
                    sprite.Texture.ReadAhead(reduction);
                    historyAhead.Add(sprite);
                    historyToMake.Enqueue(sprite);
                }
            }
        }
    }

    /// <summary>True while pictures are held for the next tap on undo (or on redo).</summary>
    internal bool IsReadyingHistory(bool isUndo) => historyAhead != null && historyAheadFor.IsUndo == isUndo;

    /// <summary>
    /// Each frame of undo or redo (<paramref name="isOver"/>: the mouse is on it): the textures
    /// of the pictures read are made, a share of the frame at a time. Once the outfit changed
    /// the tool readies what it would put back now, while the mouse stays on it; once the mouse
    /// has left it and no finger is down the pictures are no longer kept for it.
    /// </summary>
    public void StepHistoryAhead(bool isUndo, bool isOver)
    {
        if (isOver && (historyAhead == null || IsHistoryAheadStale()) && cat != null && IsOutfitToolFree)
        {
            // The tap just put something back (or the outfit changed otherwise): the next tap's
            // pictures, with the mouse still here.
            ReadyHistoryOutfit(isUndo);
        }
        if (historyAhead == null || historyAheadFor.IsUndo != isUndo)
        {
            return;
        }
        if (IsHistoryAheadStale() || (!isOver && !Runtime.Input.IsPointerDown))
        {
            DropHistoryAhead();
            return;
        }
        if (Runtime.GraphicsDevice is { } device && historyToMake.Count > 0 && historyMadeFrame != Runtime.Clock.FrameCount)
        {
            historyMadeFrame = Runtime.Clock.FrameCount;
            Runtime.KeepAwake();
            UploadReady(historyToMake, device, StageTextureReduction(), Stopwatch.GetTimestamp());
        }
    }

    private bool IsHistoryAheadStale() => cat == null || !ReferenceEquals(cat.Wardrobe.Outfit, historyAheadFor.From);

    private void DropHistoryAhead()
    {
        if (historyAhead == null)
        {
            return;
        }
        // What the tap put on holds its own pictures now; the rest may go when the budget needs room.
        foreach (Sprite sprite in historyAhead)
        {
            sprite.Texture.Unhold();
        }
        historyAhead = null;
        historyAheadFor = default;
        historyToMake.Clear();
    }

    // How much smaller than their pictures the stage's textures are now (the window shows the stage at its own scale).
    private int StageTextureReduction()
    {
        int reduction = 1;
        foreach (SpriteRenderer part in cat?.GameObject.GetComponentsInChildren<SpriteRenderer>() ?? [])
        {
            if (part.Sprite is { } sprite && sprite.Texture.TextureReduction > reduction)
            {
                reduction = sprite.Texture.TextureReduction;
            }
        }
        return reduction;
    }

    // The outfit dressed for the tap, when it still fits what is worn; a dressing under way is
    // waited for either way, so the dresser is free again.
    private OutfitChange? TakeReadyRandom()
    {
        if (readyRandom is not { } ready || cat == null)
        {
            return null;
        }
        Task.WaitAny(ready.Dressing);
        // A dressing that failed is done again now, where its fault is seen.
        bool isTaken = ready.Dressing.IsCompletedSuccessfully && ready.IsFor(cat.Wardrobe.Outfit, KindLocks.Locked, cat.AreEarsApart);
        DropReadyRandom(isWorn: isTaken);
        return isTaken ? ready.Dressing.Result : null;
    }

    private void DropReadyRandom(bool isWorn = false)
    {
        if (readyRandom is not { } ready)
        {
            return;
        }
        readyRandom = null;
        Task.WaitAny(ready.Dressing);
        if (isWorn)
        {
            Dresser.Keep(ready.Mark);
        }
        else
        {
            Dresser.Restore(ready.Mark);
        }
        // The parts just made hold what they show; the rest may go when the budget needs room.
        foreach (Sprite sprite in ready.Held)
        {
            sprite.Texture.Unhold();
        }
    }
}
