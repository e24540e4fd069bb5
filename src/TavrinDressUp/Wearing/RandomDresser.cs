using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Wearing;

/// <summary>
/// Dresses the cat at random, through the wearing rule: always a body, eyes and a mouth, each
/// other kind worn or not, and a background. Within a kind the items come up like cards from a
/// shuffled deck, so every item shows once before any repeats. A locked kind is never changed:
/// a draw that would change one (a raincoat taking a locked top off, a body taking locked eyes
/// off) is put back and the next card tried. Recolourable kinds mostly keep their own colours
/// and now and then come in a swatch; a locked kind keeps its colour too.
/// </summary>
public sealed class RandomDresser
{
    /// <summary>How likely a kind that may be left bare is worn.</summary>
    public const double WEAR_CHANCE = 0.5;

    /// <summary>How likely a worn recolourable kind comes in a swatch rather than its own colours.</summary>
    public const double COLOUR_CHANCE = 0.3;

    private const int TRIES = 8;

    private static readonly int[] alwaysFirst = [(int)KindType.Cat, (int)KindType.Eye, (int)KindType.Mouth];

    private readonly Random random;
    private readonly Dictionary<int, Queue<int>> decks = new();
    private readonly Dictionary<int, int> lastDrawn = new();
    private readonly List<(int Kind, int Card)> dealtSinceMark = new();
    private int markNumber;
    private bool isMarked;

    public RandomDresser(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        this.random = random;
    }

    /// <summary>
    /// A random outfit from <paramref name="outfit"/>: <paramref name="listed"/> gives each kind's
    /// items the player may wear (the browser's list), in the order kinds are dressed; the
    /// background kind gets its own turn at the end, then the colours. While the ears go together
    /// (<paramref name="areEarsApart"/> false) both wear the colour drawn for the first.
    /// </summary>
    public OutfitChange Dress(Outfit outfit, CatalogFacts catalog, IReadOnlyDictionary<int, IReadOnlyList<int>> listed, IReadOnlySet<int> locked,
        TextLook look, int backgroundGroup, bool areEarsApart = false)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(listed);
        ArgumentNullException.ThrowIfNull(locked);
        Outfit now = outfit;
        IEnumerable<int> order = alwaysFirst.Where(listed.ContainsKey)
            .Concat(listed.Keys.Where(k => !alwaysFirst.Contains(k) && k != (int)KindType.Bg && k != (int)KindType.Special));
        foreach (int kind in order)
        {
            if (locked.Contains(kind) || listed[kind].Count == 0)
            {
                continue;
            }
            bool isAlways = alwaysFirst.Contains(kind);
            if (!isAlways && random.NextDouble() >= WEAR_CHANCE)
            {
                now = Keep(now, WearingRule.TakeOffKind(now, kind).After, locked);
                continue;
            }
            for (int attempt = 0; attempt < TRIES; attempt++)
            {
                int item = Draw(kind, listed[kind]);
                // A kind of several items gets one at random, not one more on top of the last.
                Outfit bare = catalog.Kind(kind) is { IsMultiple: true } ? WearingRule.TakeOffKind(now, kind).After : now;
                Outfit dressed = WearingRule.Wear(bare, item, catalog, look).After;
                if (KeepsLocked(now, dressed, locked))
                {
                    now = dressed;
                    break;
                }
            }
        }
        if (!locked.Contains((int)KindType.Bg) && listed.TryGetValue((int)KindType.Bg, out IReadOnlyList<int>? backgrounds) && backgrounds.Count > 0)
        {
            now = WearingRule.WearBackground(now, Draw((int)KindType.Bg, backgrounds), catalog, look, backgroundGroup).After;
        }
        return new OutfitChange(outfit, Colour(now, locked, areEarsApart));
    }

    /// <summary>
    /// A colour for each worn recolourable kind that is not locked, kind by kind: its own colours
    /// (none) or, now and then, a swatch. An ear going with the other takes the colour the other
    /// wears now, so a locked ear leads and the free one follows it.
    /// </summary>
    private Outfit Colour(Outfit outfit, IReadOnlySet<int> locked, bool areEarsApart)
    {
        Outfit now = outfit;
        var chosen = new Dictionary<int, string?>();
        foreach (int kind in now.Items.Select(i => i.KindSeq).Where(Colours.IsRecolourable).Distinct().Order().ToList())
        {
            if (locked.Contains(kind))
            {
                continue;
            }
            string? colour;
            if (!areEarsApart && Colours.PairedKind(kind) is { } pair && (chosen.ContainsKey(pair) || (locked.Contains(pair) && now.Wears(pair))))
            {
                colour = chosen.TryGetValue(pair, out string? drawn) ? drawn : now.OfKind(pair).OrderBy(i => i.Group).First().Colour;
            }
            else
            {
                colour = random.NextDouble() < COLOUR_CHANCE ? Colours.Swatches[random.Next(Colours.Swatches.Count)] : null;
            }
            chosen[kind] = colour;
            now = WearingRule.Recolour(now, now.OfKind(kind).Select(i => i.Group).ToList(), colour).After;
        }
        return now;
    }

    /// <summary>The next card of a kind's deck; a spent deck is shuffled again, never starting with the card just drawn.</summary>
    public int Draw(int kind, IReadOnlyList<int> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (!decks.TryGetValue(kind, out Queue<int>? deck) || deck.Count == 0 || deck.Any(i => !items.Contains(i)))
        {
            int[] cards = items.ToArray();
            random.Shuffle(cards);
            if (cards.Length > 1 && lastDrawn.TryGetValue(kind, out int last) && cards[0] == last)
            {
                (cards[0], cards[^1]) = (cards[^1], cards[0]);
            }
            deck = new Queue<int>(cards);
            decks[kind] = deck;
        }
        int card = deck.Dequeue();
        lastDrawn[kind] = card;
        if (isMarked)
        {
            dealtSinceMark.Add((kind, card));
        }
        return card;
    }

    /// <summary>
    /// Marks where the decks stand now, so the cards of an outfit dressed from here and never
    /// worn can be put back (<see cref="Restore"/>); only the latest mark can be gone back to.
    /// </summary>
    public DeckMark Mark()
    {
        dealtSinceMark.Clear();
        isMarked = true;
        return new DeckMark(++markNumber, new Dictionary<int, int>(lastDrawn));
    }

    /// <summary>The outfit dressed since the mark was worn: its cards stay dealt.</summary>
    public void Keep(DeckMark mark)
    {
        ArgumentNullException.ThrowIfNull(mark);
        if (mark.Number == markNumber)
        {
            dealtSinceMark.Clear();
            isMarked = false;
        }
    }

    /// <summary>Puts every card drawn since the mark back on top of its deck, in the order drawn: they come up next, as they would have.</summary>
    public void Restore(DeckMark mark)
    {
        ArgumentNullException.ThrowIfNull(mark);
        if (mark.Number != markNumber || !isMarked)
        {
            throw new InvalidOperationException("Only the latest mark, not yet kept, can be gone back to.");
        }
        for (int i = dealtSinceMark.Count - 1; i >= 0; i--)
        {
            (int kind, int card) = dealtSinceMark[i];
            IEnumerable<int> rest = decks.TryGetValue(kind, out Queue<int>? deck) ? deck : [];
            decks[kind] = new Queue<int>(rest.Prepend(card));
        }
        lastDrawn.Clear();
        foreach ((int kind, int card) in mark.LastDrawn)
        {
            lastDrawn[kind] = card;
        }
        dealtSinceMark.Clear();
        isMarked = false;
    }

    /// <summary>A moment of the decks: which mark it is and the card drawn last of each kind then.</summary>
    public sealed record DeckMark(int Number, IReadOnlyDictionary<int, int> LastDrawn);

    private static Outfit Keep(Outfit now, Outfit next, IReadOnlySet<int> locked) =>
        KeepsLocked(now, next, locked) ? next : now;

    /// <summary>Whether every locked kind wears exactly what it wore.</summary>
    public static bool KeepsLocked(Outfit before, Outfit after, IReadOnlySet<int> locked)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        ArgumentNullException.ThrowIfNull(locked);
        foreach (int kind in locked)
        {
            var was = before.OfKind(kind).ToHashSet();
            var now = after.OfKind(kind).ToHashSet();
            if (!was.SetEquals(now))
            {
                return false;
            }
        }
        return true;
    }
}
