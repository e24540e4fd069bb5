using TavrinDressUp.Catalog;
using TavrinDressUp.Tests.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Stage;
using TavrinDressUp.Tests.Support;
using TavrinDressUp.Wearing;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.Wearing;

/// <summary>
/// The wearing rule over the shipped catalog: outfits in, outfits out, as tables; and a long run
/// of random actions in which the stage and the store end where the rule says, step by step.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class WearingRuleTests
{
    private const int HAT = 11, TOP = 8, NECKLACE = 18, EAR_LEFT = 16, EAR_RIGHT = 17;
    private const int WITCH_HAT = 11001, PIRATE_HAT = 11002, RAINCOAT = 10001, PIRATE_CAT = 2003, SPOTTED_CAT = 2002;

    private static readonly TextLook look = TextLook.Default;

    private static string Items(Outfit outfit) =>
        string.Join(" ", outfit.Items.OrderBy(i => i.Group).Select(i => $"{i.Group}:{i.ItemSeq}"));

    private static OutfitChange Wear(CatalogFacts catalog, Outfit outfit, int item) => WearingRule.Wear(outfit, item, catalog, look);

    [Theory]
    // The initial outfit: body 1, eyes 2, mouth 3, eyebrows 4, background 5.
    [InlineData(new[] { WITCH_HAT }, "1:2001 2:3001 3:4001 4:5001 5:24001 6:11001", "16,17")] // a hat blocks the ear accessories
    [InlineData(new[] { WITCH_HAT, PIRATE_HAT }, "1:2001 2:3001 3:4001 4:5001 5:24001 6:11002", "")] // replaced under the same next group
    [InlineData(new[] { 20001, 20001 }, "1:2001 2:3001 3:4001 4:5001 5:24001 6:20001 7:20001", "")] // front decorations: several at once
    [InlineData(new[] { 8001, RAINCOAT }, "1:2001 2:3001 3:4001 4:5001 5:24001 7:10001", "8,18")] // the raincoat takes the top off and blocks tops
    [InlineData(new[] { RAINCOAT, 8001 }, "1:2001 2:3001 3:4001 4:5001 5:24001 6:10001", "8,18")] // a blocked top is refused
    [InlineData(new[] { SPOTTED_CAT }, "5:24001 6:2002 7:3002 8:4002", "")] // a body takes the face off (eyebrows too) and brings its own eyes and mouth
    [InlineData(new[] { PIRATE_CAT }, "5:24001 6:2003 7:11002 8:3001 9:4001 10:13001 11:19001", "")] // the set's hat, the initial eyes and mouth put back with it, then the gloves and the tail sash
    public void WearingFromTheInitialOutfit(int[] items, string expected, string blocked)
    {
        using var workspace = new CatalogWorkspace().Prepared();
        CatalogFacts catalog = workspace.Db.ReadCatalogFacts();
        Outfit outfit = catalog.Initial;
        int refusals = 0;
        foreach (int item in items)
        {
            OutfitChange change = Wear(catalog, outfit, item);
            refusals += change.Refusals;
            outfit = change.After;
        }
        Assert.Equal(expected, Items(outfit));
        Assert.Equal(blocked, string.Join(",", outfit.BlockedKinds));
        Assert.Equal(items.SequenceEqual([RAINCOAT, 8001]) ? 1 : 0, refusals);
    }

    [Fact]
    public void TakingOffLeavesTheBlockedKindsUntilTheNextWearingAndTheBodyEyesAndMouthComeBackThen()
    {
        using var workspace = new CatalogWorkspace().Prepared();
        CatalogFacts catalog = workspace.Db.ReadCatalogFacts();
        Outfit outfit = Wear(catalog, catalog.Initial, WITCH_HAT).After;
        outfit = WearingRule.TakeOff(outfit, 6).After;
        Assert.Equal([EAR_LEFT, EAR_RIGHT], outfit.BlockedKinds);
        Assert.Equal(1, Wear(catalog, outfit, 16001).Refusals); // still blocked

        outfit = WearingRule.TakeOffKind(WearingRule.TakeOffKind(outfit, (int)KindType.Eye).After, (int)KindType.Mouth).After;
        OutfitChange change = Wear(catalog, outfit, 20001);
        Assert.Empty(change.BlockedKinds);
        Assert.Equal(["6:20001", "7:3001", "8:4001"], change.Added.Select(i => $"{i.Group}:{i.ItemSeq}"));
        Assert.Empty(change.Removed);
    }

    [Fact]
    public void AChangeListsWhatWentAndWhatCameAndAMoveIsBoth()
    {
        using var workspace = new CatalogWorkspace().Prepared();
        CatalogFacts catalog = workspace.Db.ReadCatalogFacts();
        Outfit hat = Wear(catalog, catalog.Initial, WITCH_HAT).After;
        OutfitChange replaced = Wear(catalog, hat, PIRATE_HAT);
        Assert.Equal([WITCH_HAT], replaced.Removed.Select(i => i.ItemSeq));
        Assert.Equal([PIRATE_HAT], replaced.Added.Select(i => i.ItemSeq));

        OutfitChange moved = WearingRule.Move(hat, 6, new Dictionary<int, (float, float)> { [4] = (1f, -2f) });
        WornItem after = Assert.Single(moved.Added);
        Assert.Equal(6, Assert.Single(moved.Removed).Group);
        Assert.Equal((1f, -2f), (after.Layers.Single(l => l.LayerSeq == 4).X, after.Layers.Single(l => l.LayerSeq == 4).Y));
        Assert.Equal(hat.ItemOfGroup(6)!.Layers.Single(l => l.LayerSeq == 31), after.Layers.Single(l => l.LayerSeq == 31));

        Assert.True(Wear(catalog, Wear(catalog, hat, RAINCOAT).After, 8001).IsNothing); // refused: nothing changes
    }

    [Fact]
    public void LoadingAnEmptySlotPutsTheInitialOutfitOnAndWorksTheBlockedKindsOut()
    {
        using var workspace = new CatalogWorkspace().Prepared();
        CatalogFacts catalog = workspace.Db.ReadCatalogFacts();
        Outfit raincoat = Wear(catalog, catalog.Initial, RAINCOAT).After;
        Assert.Equal(catalog.Initial, WearingRule.Load(raincoat, Outfit.Empty, catalog).After);
        Outfit loaded = WearingRule.Load(catalog.Initial, raincoat.WithBlocked([]), catalog).After;
        Assert.Equal([TOP, NECKLACE], loaded.BlockedKinds);
    }

    /// <summary>
    /// Random play on the real stage, over the shipped catalog: after every wearing, background,
    /// bin drop and trash-kind tap, the rows stored for the cat are the rule's outfit and the
    /// stage's blocked kinds are the rule's.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheStageAndTheStoreEndWhereTheRuleSays(int seed)
    {
        using var rig = new StageRig();
        CatalogFacts catalog = rig.Workspace.Db.ReadCatalogFacts();
        Outfit outfit = rig.Workspace.Db.ReadOutfitValue(CatInfo.MAIN_CAT_SLOT_SEQ, catalog);
        var random = new Random(seed);
        List<CatPartsKind> kinds = rig.Workspace.Db.GetListCatPartsKind().Where(k => k.catPartsKindType != KindType.Special).ToList();
        for (int step = 0; step < 150; step++)
        {
            int roll = random.Next(100);
            string did;
            if (roll < 65)
            {
                CatPartsKind kind = kinds[random.Next(kinds.Count)];
                List<CatPartsItem> items = rig.Workspace.Db.GetListCatPartsItem(kind);
                if (items.Count == 0)
                {
                    continue;
                }
                CatPartsItem item = items[random.Next(items.Count)];
                did = $"wear {item.seq}";
                if (kind.catPartsKindType == KindType.Bg)
                {
                    rig.Bg.AddCatParts(item);
                    outfit = WearingRule.WearBackground(outfit, item.seq, catalog, look, CatInfo.BG_WEAR_CAT_PARTS_SEQ).After;
                }
                else
                {
                    rig.Cat.AddCatParts(item);
                    outfit = WearingRule.Wear(outfit, item.seq, catalog, look).After;
                }
            }
            else if (roll < 72)
            {
                did = "overlay text";
                rig.Cat.AddCatParts(CatInfo.catPartsItemOverlayText!);
                outfit = WearingRule.Wear(outfit, CatInfo.catPartsItemOverlayText!.seq, catalog, look).After;
            }
            else if (roll < 90)
            {
                List<CatParts> worn = rig.Cat.hashtableCatPartsKindGroups.Values.SelectMany(g => g.Values).Where(l => l.Count > 0)
                    .Select(l => StageRig.Record(l[0])).ToList();
                if (worn.Count == 0)
                {
                    continue;
                }
                CatParts part = worn[random.Next(worn.Count)];
                did = $"bin {part.catPartsItemSeq}";
                rig.Cat.TrashCat(part);
                outfit = WearingRule.TakeOff(outfit, part.catPartsGroup).After;
            }
            else
            {
                CatPartsKind kind = kinds[random.Next(kinds.Count)];
                did = $"trash kind {kind.seq}";
                if (kind.catPartsKindType == KindType.Bg)
                {
                    rig.Bg.TrashSelectedCatPartsKind(kind.seq);
                }
                else
                {
                    rig.Cat.TrashSelectedCatPartsKind(kind.seq);
                }
                outfit = WearingRule.TakeOffKind(outfit, kind.seq).After;
            }
            rig.Host.Step();
            Outfit stored = rig.Workspace.Db.ReadOutfitValue(CatInfo.MAIN_CAT_SLOT_SEQ, catalog);
            Assert.True(outfit.WithBlocked([]).Equals(stored.WithBlocked([])), $"step {step} ({did}): the rule says {outfit}\nthe store has {stored}");
            Assert.Equal(outfit.BlockedKinds.ToList(), CatInfo.hashtableRemoveCatPartsKindSeq.Keys.Order().ToList());
        }
    }

    /// <summary>
    /// A small made-up catalog, for what the shipped one does not have: a body whose set item
    /// blocks the body's own kind, and a body with removal rules of its own.
    /// </summary>
    [Fact]
    public void ABodysRemovalRulesCountOnlyOnceItIsOnAndASetItemThatBlocksTheBodyTakesItOff()
    {
        var kinds = new[]
        {
            new KindFacts(2, false, true, true, true), new KindFacts(3, false, true, false, true), new KindFacts(4, false, true, false, true),
            new KindFacts(11, false, false, false, true),
        };
        ItemFacts Item(int seq, int kind, int[]? removes = null, int[]? set = null) =>
            new(seq, kind, seq % 1000, [new LayerFacts(kind, "f", 0, 0)], removes ?? [], set ?? []);
        var initial = new Outfit(
            [new WornItem(1, 2, 2001, [new WornLayer(2, 0, 0, "", 0, 1, 2)]), new WornItem(2, 3, 3001, [new WornLayer(3, 0, 0, "", 0, 1, 2)]),
             new WornItem(3, 4, 4001, [new WornLayer(4, 0, 0, "", 0, 1, 2)])], []);
        var catalog = new CatalogFacts(kinds,
        [
            Item(2001, 2), Item(3001, 3), Item(4001, 4),
            Item(2009, 2, removes: [11], set: [11009]), // its own rule blocks hats, but its set's hat is worn before the body is stored
            Item(11009, 11),
            Item(2010, 2, set: [11010]), Item(11010, 11, removes: [2]), // a hat that blocks bodies
        ], initial);

        OutfitChange body = WearingRule.Wear(initial, 2009, catalog, look);
        // The set's hat is worn, not refused (the body is not on yet), then the body's own rule takes it off.
        Assert.Equal(0, body.Refusals);
        Assert.Equal("4:2009 6:3001 7:4001", Items(body.After));
        Assert.Equal([11], body.BlockedKinds);

        Outfit blockedBody = WearingRule.Wear(initial, 2010, catalog, look).After;
        Assert.Contains(2, blockedBody.BlockedKinds);
        Assert.DoesNotContain(blockedBody.Items, i => i.ItemSeq == 2010);
    }
}
