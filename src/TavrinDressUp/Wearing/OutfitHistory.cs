namespace TavrinDressUp.Wearing;

/// <summary>
/// The way back: the outfits before each change of the run, to undo them, and the outfits
/// undone, to redo them. A new change after an undo drops what was undone. Only the newest
/// <see cref="Capacity"/> steps are kept.
/// </summary>
public sealed class OutfitHistory
{
    public const int DEFAULT_CAPACITY = 200;

    private readonly LinkedList<Outfit> undo = new();
    private readonly Stack<Outfit> redo = new();

    public OutfitHistory(int capacity = DEFAULT_CAPACITY)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    public int UndoCount => undo.Count;

    /// <summary>The outfit an undo would go back to, or none; nothing moves.</summary>
    public Outfit? NextUndo => undo.Last?.Value;

    /// <summary>The outfit a redo would go forward to, or none; nothing moves.</summary>
    public Outfit? NextRedo => redo.Count > 0 ? redo.Peek() : null;

    /// <summary>Raised whenever what can be undone or redone changes (the buttons grey themselves).</summary>
    public event Action? Changed;

    /// <summary>Keeps a change made by the player: its outfit before can be gone back to.</summary>
    public void Record(OutfitChange change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (change.IsNothing)
        {
            return;
        }
        undo.AddLast(change.Before);
        if (undo.Count > Capacity)
        {
            undo.RemoveFirst();
        }
        redo.Clear();
        Changed?.Invoke();
    }

    /// <summary>The outfit to go back to from <paramref name="current"/>, or none; <paramref name="current"/> can then be redone.</summary>
    public Outfit? Undo(Outfit current)
    {
        ArgumentNullException.ThrowIfNull(current);
        if (undo.Last is not { } last)
        {
            return null;
        }
        undo.RemoveLast();
        redo.Push(current);
        Changed?.Invoke();
        return last.Value;
    }

    /// <summary>The outfit undone last, to go forward to from <paramref name="current"/>, or none.</summary>
    public Outfit? Redo(Outfit current)
    {
        ArgumentNullException.ThrowIfNull(current);
        if (redo.Count == 0)
        {
            return null;
        }
        undo.AddLast(current);
        if (undo.Count > Capacity)
        {
            undo.RemoveFirst();
        }
        Outfit next = redo.Pop();
        Changed?.Invoke();
        return next;
    }

    public void Clear()
    {
        undo.Clear();
        redo.Clear();
        Changed?.Invoke();
    }
}
