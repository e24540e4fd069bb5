using System.Globalization;
using TavrinDressUp.Engine.Storage;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// The kinds the player has locked, which a random outfit leaves as they are. They are kept in
/// the preferences as the kinds' seqs ("8,11"), written when they change, so they outlast the
/// run; a value the game did not write (a hand-edited file) keeps only the numbers it holds.
/// </summary>
public sealed class KindLocks
{
    public const string PREFERENCE_KEY = "RandomLockedKinds";

    private readonly Preferences? preferences;
    private readonly SortedSet<int> locked = new();

    /// <param name="preferences">Where the locks are kept; without it they last the run.</param>
    public KindLocks(Preferences? preferences)
    {
        this.preferences = preferences;
        foreach (string part in (preferences?.GetString(PREFERENCE_KEY) ?? string.Empty).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int kindSeq))
            {
                locked.Add(kindSeq);
            }
        }
    }

    public IReadOnlySet<int> Locked => locked;

    /// <summary>Raised after a kind was locked or unlocked (its cell shows it).</summary>
    public event Action<int>? Changed;

    public bool IsLocked(int kindSeq) => locked.Contains(kindSeq);

    /// <summary>Locks an unlocked kind or unlocks a locked one, and keeps that; answers whether it is locked now.</summary>
    public bool Toggle(int kindSeq)
    {
        bool isLocked = !locked.Remove(kindSeq);
        if (isLocked)
        {
            locked.Add(kindSeq);
        }
        preferences?.SetString(PREFERENCE_KEY, string.Join(",", locked.Select(k => k.ToString(CultureInfo.InvariantCulture))));
        Changed?.Invoke(kindSeq);
        return isLocked;
    }
}
