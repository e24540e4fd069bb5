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
            using var workspace = new CatalogWorkspace().Prepared();
            Catalog = workspace.Db.ReadCatalogFacts();
            Listed = workspace.Db.GetListCatPartsKind()
                .Where(k => k.catPartsKindType != KindType.Special)
                .ToDictionary(k => k.seq, k => (IReadOnlyList<int>)workspace.Db.GetListCatPartsItem(k).Select(i => i.seq).ToList());
        }

        public CatalogFacts Catalog { get; }

        public Dictionary<int, IReadOnlyList<int>> Listed { get; }

        public void Dispose()
        {
        }
    }

    private readonly Shipped shipped;

    public RandomAndHistoryTests(Shipped shipped) => this.shipped = shipped;

    private OutfitChange Dress(RandomDresser dresser, Outfit outfit, params int[] locked) =>
        dresser.Dress(outfit, shipped.Catalog, shipped.Listed, locked.ToHashSet(), TextLook.Default, CatInfo.BG_WEAR_CAT_PARTS_SEQ);

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { (int)KindType.Hat, (int)KindType.Top })]
    [InlineData(new[] { (int)KindType.Eye, (int)KindType.Bg, (int)KindType.Outer })]
    public void EveryRandomOutfitIsOneTheRuleAcceptsAndLeavesTheLockedKindsAsTheyWere(int[] locked)
    {
        for (int seed = 0; seed < 60; seed++)
        {
            var dresser = new RandomDresser(new Random(seed));
            // Start from a dressed cat, so the locks have something to keep.
            Outfit start = shipped.Catalog.Initial;
            foreach (int item in new[] { 11001, 8001, 10002 })
            {
                start = WearingRule.Wear(start, item, shipped.Catalog, TextLook.Default).After;
            }
            Outfit outfit = start;
            for (int round = 0; round < 4; round++)
            {
                outfit = Dress(dresser, outfit, locked).After;
                foreach (int kind in WearingRule.AlwaysWornKinds)
                {
                    Assert.True(outfit.Wears(kind), $"seed {seed}: no kind {kind} in {outfit}");
                }
                Assert.Single(outfit.OfKind((int)KindType.Bg));
                Assert.DoesNotContain(outfit.Items, i => outfit.BlockedKinds.Contains(i.KindSeq) && i.KindSeq != (int)KindType.Bg);
                Assert.All(outfit.Items, i => Assert.True(
                    (shipped.Listed.TryGetValue(i.KindSeq, out IReadOnlyList<int>? items) && items.Contains(i.ItemSeq))
                    || shipped.Catalog.Initial.Items.Any(x => x.ItemSeq == i.ItemSeq) || IsSetMember(i.ItemSeq),
                    $"seed {seed}: item {i.ItemSeq} is not one the player may wear"));
                Assert.True(RandomDresser.KeepsLocked(start, outfit, locked.ToHashSet()), $"seed {seed}: a locked kind changed: {start} → {outfit}");
            }
        }
    }

    private bool IsSetMember(int itemSeq) => shipped.Catalog.Items.Any(i => i.SetItems.Contains(itemSeq));

    [Fact]
    public void EveryItemOfAKindComesUpOnceBeforeAnyRepeats()
    {
        var dresser = new RandomDresser(new Random(5));
        IReadOnlyList<int> hats = shipped.Listed[(int)KindType.Hat];
        for (int deck = 0; deck < 3; deck++)
        {
            int[] drawn = Enumerable.Range(0, hats.Count).Select(_ => dresser.Draw((int)KindType.Hat, hats)).ToArray();
            Assert.Equal(hats.Order(), drawn.Order());
        }
    }

    [Fact]
    public void UndoAndRedoGoBackAndForthAndANewChangeDropsWhatWasUndone()
    {
        CatalogFacts catalog = shipped.Catalog;
        var history = new OutfitHistory(capacity: 3);
        Outfit a = catalog.Initial;
        OutfitChange toB = WearingRule.Wear(a, 11001, catalog, TextLook.Default);
        history.Record(toB);
        OutfitChange toC = WearingRule.Wear(toB.After, 8001, catalog, TextLook.Default);
        history.Record(toC);
        Assert.Equal(toB.After, history.Undo(toC.After));
        Assert.Equal(a, history.Undo(toB.After));
        Assert.Null(history.Undo(a));
        Assert.Equal(toB.After, history.Redo(a));
        Assert.True(history.CanRedo);

        history.Record(WearingRule.Wear(toB.After, 20001, catalog, TextLook.Default));
        Assert.False(history.CanRedo);
        history.Record(WearingRule.TakeOffKind(a, (int)KindType.Hat)); // nothing to take off: no step
        Assert.Equal(2, history.UndoCount);
        for (int i = 0; i < 5; i++)
        {
            history.Record(WearingRule.Wear(a, 20001, catalog, TextLook.Default));
        }
        Assert.Equal(3, history.UndoCount);
    }
}
