/*
 * Runs the random dresser with many fixed seeds and checks rules that must hold whatever was
 * drawn, then steps through an undo history by hand. The fixture reads the catalog and the listed
 * items once, and the tests share them. Dress passes both to the dresser, and WearingRule builds
 * the outfits the tests start from. The deck tests call Draw directly, with Mark and Restore to go
 * back to an earlier point.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Tests.Catalog;
using TavrinDressUp.Tests.Support;
using TavrinDressUp.Wearing;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.Wearing;

/// <summary>Random outfits over the shipped catalog, and the undo history, as values.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class RandomAndHistoryTests : IClassFixture<RandomAndHistoryTests.Shipped>
{
    /// <summary>The shipped catalog as the rule sees it, and the items the browser lists for each kind.</summary>
    public sealed class Shipped : IDisposable
    {
        public Shipped()
        {
            // The workspace is gone when the constructor ends, so everything must be read into
            // memory before that; the ToList and ToDictionary calls below see to it.
            using var workspace = new CatalogWorkspace().Prepared();
            Catalog = workspace.Db.ReadCatalogFacts();
            // Kinds of type Special are left out, so the dresser gets no list of items for them.
            Listed = workspace.Db.GetListCatPartsKind()
                .Where(k => k.catPartsKindType != KindType.Special)
                .ToDictionary(k => k.seq, k => (IReadOnlyList<int>)workspace.Db.GetListCatPartsItem(k).Select(i => i.seq).ToList());
        }

        public CatalogFacts Catalog { get; }

        public Dictionary<int, IReadOnlyList<int>> Listed { get; }

        /// <summary>
        /// Nothing is left to release, as the constructor has already disposed the workspace.
        /// </summary>
        public void Dispose()
        {
        }
    }

    private readonly Shipped shipped;

    public RandomAndHistoryTests(Shipped shipped) => this.shipped = shipped;

    /// <summary>
    /// The shorter form keeps the ears together, with areEarsApart false.
    /// </summary>
    private OutfitChange Dress(RandomDresser dresser, Outfit outfit, params int[] locked) => Dress(dresser, outfit, false, locked);

    private OutfitChange Dress(RandomDresser dresser, Outfit outfit, bool areEarsApart, params int[] locked) =>
        dresser.Dress(outfit, shipped.Catalog, shipped.Listed, locked.ToHashSet(), TextLook.Default, CatInfo.BG_WEAR_CAT_PARTS_SEQ, areEarsApart);

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { (int)KindType.Hat, (int)KindType.Top })]
    [InlineData(new[] { (int)KindType.Eye, (int)KindType.Bg, (int)KindType.Outer })]
    public void EveryRandomOutfitIsOneTheRuleAcceptsAndLeavesTheLockedKindsAsTheyWere(int[] locked)
    {
        // Sixty seeds with four rounds give 240 outfits for each set of locks. A seed makes the
        // draws repeatable, so the one named in a failure message is enough to see it again.
        for (int seed = 0; seed < 60; seed++)
        {
            var dresser = new RandomDresser(new Random(seed));
            // Start from a dressed cat, so the locks have something to keep.
            Outfit start = shipped.Catalog.Initial;
            foreach (int item in new[] { 11001, 8001, 10002 })
            {
                // Each Wear builds on the outfit the last one left, so the order of the items can
                // matter when one blocks another.
                start = WearingRule.Wear(start, item, shipped.Catalog, TextLook.Default).After;
            }
            Outfit outfit = start;
            for (int round = 0; round < 4; round++)
            {
                // The same dresser goes on from its own last result, so its decks and the outfit
                // both carry over between rounds.
                outfit = Dress(dresser, outfit, locked).After;
                foreach (int kind in WearingRule.AlwaysWornKinds)
                {
                    Assert.True(outfit.Wears(kind), $"seed {seed}: no kind {kind} in {outfit}");
                }
                Assert.Single(outfit.OfKind((int)KindType.Bg));
                // An item may not stay on while another blocks its kind; the background is exempt
                // from this check.
                Assert.DoesNotContain(outfit.Items, i => outfit.BlockedKinds.Contains(i.KindSeq) && i.KindSeq != (int)KindType.Bg);
                // An item may come from three places: the list of its kind, the initial outfit, or
                // the members of a set, which need not be listed themselves.
                Assert.All(outfit.Items, i => Assert.True(
                    (shipped.Listed.TryGetValue(i.KindSeq, out IReadOnlyList<int>? items) && items.Contains(i.ItemSeq))
                    || shipped.Catalog.Initial.Items.Any(x => x.ItemSeq == i.ItemSeq) || IsSetMember(i.ItemSeq),
                    $"seed {seed}: item {i.ItemSeq} is not one the player may wear"));
                // Compared with the start and not with the round before, so a small change in an
                // early round cannot go unnoticed later.
                Assert.True(RandomDresser.KeepsLocked(start, outfit, locked.ToHashSet()), $"seed {seed}: a locked kind changed: {start} → {outfit}");
            }
        }
    }

    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { (int)KindType.Top, (int)KindType.EarLeft }, false)]
    [InlineData(new[] { (int)KindType.Eye, (int)KindType.Hat }, true)]
    public void RandomColoursAreMostlyTheItemsOwnSometimesASwatchAndLockedKindsKeepTheirs(int[] locked, bool areEarsApart)
    {
        // Two starting colours; the odd one is not a swatch, so finding it on an unlocked item
        // would fail the swatch check below.
        const string blue = "#4A6FD1", odd = "#123456";
        var lockedSet = locked.ToHashSet();
        int own = 0, swatch = 0;
        for (int seed = 0; seed < 60; seed++)
        {
            var dresser = new RandomDresser(new Random(seed));
            // A dressed cat whose top, hat, eyes and left ear wear colours already (one no swatch), so a lock has a colour to keep.
            Outfit start = shipped.Catalog.Initial;
            foreach (int item in new[] { 11001, 8001, shipped.Listed[(int)KindType.EarLeft][0] })
            {
                start = WearingRule.Wear(start, item, shipped.Catalog, TextLook.Default).After;
            }
            foreach ((int kind, string colour) in new[] { ((int)KindType.Top, blue), ((int)KindType.Hat, odd), ((int)KindType.Eye, odd), ((int)KindType.EarLeft, odd) })
            {
                // Recolour takes groups and not kinds, so the groups worn by the kind are
                // collected first.
                start = WearingRule.Recolour(start, start.OfKind(kind).Select(i => i.Group).ToList(), colour).After;
            }
            Outfit outfit = start;
            for (int round = 0; round < 4; round++)
            {
                outfit = Dress(dresser, outfit, areEarsApart, locked).After;
                Assert.True(RandomDresser.KeepsLocked(start, outfit, lockedSet), $"seed {seed}: a locked kind changed: {start} → {outfit}");
                // Locked kinds are skipped because they may keep a colour that is no swatch;
                // KeepsLocked has just checked them.
                foreach (WornItem item in outfit.Items.Where(i => !lockedSet.Contains(i.KindSeq)))
                {
                    if (!Colours.IsRecolourable(item.KindSeq))
                    {
                        Assert.Null(item.Colour);
                    }
                    else if (item.Colour == null)
                    {
                        // A null colour means the item is worn as drawn.
                        own++;
                    }
                    else
                    {
                        Assert.Contains(item.Colour, Colours.Swatches);
                        swatch++;
                    }
                }
                if (!areEarsApart)
                {
                    // Distinct counts null as a value, so one plain ear beside a coloured one
                    // fails, while one ear or none passes.
                    Assert.True(outfit.Items.Where(i => i.KindSeq is (int)KindType.EarLeft or (int)KindType.EarRight).Select(i => i.Colour).Distinct().Count() <= 1,
                        $"seed {seed}: the ears going together wear two colours: {outfit}");
                }
            }
        }
        // Judged over all seeds and rounds together, since a single outfit may well have more
        // swatches than own colours.
        Assert.True(swatch > 0 && own > swatch, $"{own} items in their own colours, {swatch} in a swatch");
    }

    /// <summary>
    /// Looks through all items for a set that contains this one.
    /// </summary>
    private bool IsSetMember(int itemSeq) => shipped.Catalog.Items.Any(i => i.SetItems.Contains(itemSeq));

    [Fact]
    public void EveryItemOfAKindComesUpOnceBeforeAnyRepeats()
    {
        var dresser = new RandomDresser(new Random(5));
        IReadOnlyList<int> hats = shipped.Listed[(int)KindType.Hat];
        // Three full decks in a row show that the rule still holds after a deck has run out and a
        // new one is begun.
        for (int deck = 0; deck < 3; deck++)
        {
            int[] drawn = Enumerable.Range(0, hats.Count).Select(_ => dresser.Draw((int)KindType.Hat, hats)).ToArray();
            // Both sides are sorted because the order of drawing is random; a repeated or missing
            // hat would still differ.
            Assert.Equal(hats.Order(), drawn.Order());
        }
    }

    /// <summary>Cards drawn for an outfit never worn go back at the mark: they come up next, and the deck still covers every item before a repeat.</summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 4)]
    [InlineData(10, 30)]
    public void ADeckPutBackAtItsMarkDealsTheCardsDrawnSinceAgain(int kept, int dropped)
    {
        var dresser = new RandomDresser(new Random(7));
        IReadOnlyList<int> hats = shipped.Listed[(int)KindType.Hat];
        int[] first = Enumerable.Range(0, kept).Select(_ => dresser.Draw((int)KindType.Hat, hats)).ToArray();
        RandomDresser.DeckMark mark = dresser.Mark();
        // May draw past the end of the deck, in which case Restore must also undo the start of a
        // new one.
        int[] undealt = Enumerable.Range(0, dropped).Select(_ => dresser.Draw((int)KindType.Hat, hats)).ToArray();
        dresser.Restore(mark);
        // Draws just what was left at the mark, so the list must hold at least as many hats as
        // kept.
        int[] rest = Enumerable.Range(0, hats.Count - kept).Select(_ => dresser.Draw((int)KindType.Hat, hats)).ToArray();
        // Only the shorter length can be compared. With 20 hats, 10 kept and 30 dropped, the first
        // 10 dropped must equal the 10 drawn again.
        Assert.Equal(undealt.Take(hats.Count - kept), rest.Take(dropped));
        Assert.Equal(hats.Order(), first.Concat(rest).Order());
    }

    [Fact]
    public void UndoAndRedoGoBackAndForthAndANewChangeDropsWhatWasUndone()
    {
        CatalogFacts catalog = shipped.Catalog;
        // A small capacity, so that a few records are enough to reach it.
        var history = new OutfitHistory(capacity: 3);
        Outfit a = catalog.Initial;
        OutfitChange toB = WearingRule.Wear(a, 11001, catalog, TextLook.Default);
        history.Record(toB);
        OutfitChange toC = WearingRule.Wear(toB.After, 8001, catalog, TextLook.Default);
        history.Record(toC);
        // Undo is handed the outfit worn now and answers the one before it, or null when no step
        // is left. After both undos and one redo, the step to C is still ahead, so CanRedo is
        // true.
        Assert.Equal(toB.After, history.Undo(toC.After));
        Assert.Equal(a, history.Undo(toB.After));
        Assert.Null(history.Undo(a));
        Assert.Equal(toB.After, history.Redo(a));
        Assert.True(history.CanRedo);

        // A new change made from B discards the undone step to C. The steps left are the one to B
        // and this one, which makes the count of 2 below.
        history.Record(WearingRule.Wear(toB.After, 20001, catalog, TextLook.Default));
        Assert.False(history.CanRedo);
        history.Record(WearingRule.TakeOffKind(a, (int)KindType.Hat)); // nothing to take off: no step
        Assert.Equal(2, history.UndoCount);
        // Two steps and five more would be seven, but the history holds no more than its capacity
        // of 3.
        for (int i = 0; i < 5; i++)
        {
            history.Record(WearingRule.Wear(a, 20001, catalog, TextLook.Default));
        }
        Assert.Equal(3, history.UndoCount);
    }
}
