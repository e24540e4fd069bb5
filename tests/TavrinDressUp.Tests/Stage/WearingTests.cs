using TavrinDressUp.Catalog;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

/// <summary>The wearing rules on the shipped catalog; after every operation slot −2 holds what the stage shows.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class WearingTests
{
    private const int HAT = 11;
    private const int WITCH_HAT = 11001;
    private const int PIRATE_HAT = 11002;

    private static List<int> Groups(StageRig rig, int kindSeq) => rig.Cat.hashtableCatPartsKindGroups[kindSeq].Keys.Order().ToList();

    private static List<long> StoredGroups(StageRig rig, int kindSeq) =>
        rig.Workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ).Where(r => r.Kind == kindSeq).Select(r => r.Group).Distinct().ToList();

    [Fact]
    public void ASecondHatReplacesTheFirstWithTheNextGroupAboveWhatIsStored()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(HAT, WITCH_HAT));
        // The initial outfit stores groups 1 to 5 (the background is 5).
        Assert.Equal([6], Groups(rig, HAT));
        Assert.Equal([4, 31], rig.Parts(HAT).Select(p => p.catPartsSubItemSeq).Order());

        rig.Wear(rig.SetMember(2, 2003, PIRATE_HAT));

        Assert.Equal([6], Groups(rig, HAT));
        Assert.All(rig.Parts(HAT), p => Assert.Equal(PIRATE_HAT, p.catPartsItemSeq));
        Assert.DoesNotContain(rig.Workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ), r => r.Item == WITCH_HAT);
        Assert.Equal(2, rig.Cat.hashtableCatPartsSubHolder[4].ChildCount + rig.Cat.hashtableCatPartsSubHolder[31].ChildCount);
        rig.AssertStoreIsStage();
    }

    [Theory]
    [InlineData(20, 20001)] // front decorations
    [InlineData(25, 25001)] // overlay texts: each tap of the text cell adds one
    public void AKindThatAllowsSeveralKeepsEveryItemTheLaterInFront(int kindSeq, int itemSeq)
    {
        using var rig = new StageRig();
        CatPartsItem item = kindSeq == 25 ? CatInfo.catPartsItemOverlayText! : rig.Item(kindSeq, itemSeq);
        rig.Wear(item);
        rig.Wear(item);
        List<CatParts> parts = rig.Parts(kindSeq);
        Assert.Equal(2, parts.Count);
        Assert.True(parts[1].catPartsGroup > parts[0].catPartsGroup);
        Assert.True(parts[1].GameObject.Position.Z < parts[0].GameObject.Position.Z, "the later item is nearer");
        Assert.Equal(2, rig.Screen.Refreshes);
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void ABlockedKindIsRefusedWithTheFixedMessageAndNothingChanges()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(10, 10001)); // the raincoat blocks tops (8) and necklaces (18)
        List<string> before = rig.StoredRows();
        int refreshes = rig.Screen.Refreshes;

        rig.Wear(rig.Item(8, 8001));

        Assert.Equal(["현재 사용할 수 없는 부위입니다."], rig.Screen.Messages);
        Assert.Empty(rig.Parts(8));
        Assert.Equal(before, rig.StoredRows());
        Assert.Equal(refreshes, rig.Screen.Refreshes);
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void ARemovalRuleTakesTheWornKindOffAndItStaysBlockedUntilTheNextWearing()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(8, 8001));
        Assert.Equal(2, rig.Parts(8).Count);

        rig.Wear(rig.Item(10, 10001));

        Assert.Empty(rig.Parts(8));
        Assert.Empty(StoredGroups(rig, 8));
        Assert.Equal([8, 18], CatInfo.hashtableRemoveCatPartsKindSeq.Keys.Order());
        Assert.Equal(2, rig.Screen.Refreshes); // the browser redraws after each wearing, the top's cell unusable now
        rig.AssertStoreIsStage();

        // Throwing the raincoat away does not free the tops yet …
        rig.Cat.TrashCat(rig.Parts(10)[0]);
        rig.Wear(rig.Item(8, 8001));
        Assert.Single(rig.Screen.Messages);
        Assert.Empty(rig.Parts(8));
        // … wearing anything else recomputes the blocked kinds.
        rig.Wear(rig.Item(15, 15001));
        rig.Wear(rig.Item(8, 8001));
        Assert.Equal(2, rig.Parts(8).Count);
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void ACatBodyTakesTheFaceOffWearsItsSetAndGetsEyesAndMouthBackEachItemInItsOwnGroup()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(6, 6001)); // cheeks
        rig.Wear(rig.Item(3, 3002)); // other eyes

        rig.Wear(rig.Item(2, 2003)); // the pirate set: the pirate hat, gloves and a tail accessory

        Assert.All(rig.Parts(2), p => Assert.Equal(2003, p.catPartsItemSeq));
        Assert.Equal(PIRATE_HAT, Assert.Single(rig.Parts(HAT).Select(p => p.catPartsItemSeq).Distinct()));
        // Eyes and mouth come back from the initial outfit; eyebrows and cheeks stay off.
        Assert.Equal(3001, Assert.Single(rig.Parts(3)).catPartsItemSeq);
        Assert.Equal(4001, Assert.Single(rig.Parts(4)).catPartsItemSeq);
        Assert.Empty(rig.Parts(5));
        Assert.Empty(rig.Parts(6));
        // The set's gloves and tail accessory are worn and stored like its hat, though no kind cell lists them.
        Assert.Equal(13001, StageRig.Record(Assert.Single(rig.Cat.hashtableCatPartsSubHolder[18].Children)).catPartsItemSeq);
        Assert.Equal(19001, StageRig.Record(Assert.Single(rig.Cat.hashtableCatPartsSubHolder[33].Children)).catPartsItemSeq);
        Assert.Contains(rig.Workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ), r => r.Kind == 13 && r.Item == 13001);
        Assert.Contains(rig.Workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ), r => r.Kind == 19 && r.Item == 19001);

        // No two worn items share a group: the body's group was taken before the set's hat took one.
        var itemsByGroup = rig.Workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ).GroupBy(r => r.Group).ToList();
        Assert.All(itemsByGroup, g => Assert.Single(g.Select(r => r.Item).Distinct()));
        rig.AssertStoreIsStage();

        // So taking the hat off leaves the body in the store.
        rig.Cat.TrashSelectedCatPartsKind(HAT);
        Assert.Equal(5, rig.Workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ).Count(r => r.Kind == 2));
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void EveryCatBodyWearsItsSetsEyesAndMouthOrElseGetsTheInitialOnesBack()
    {
        using var rig = new StageRig();
        foreach (CatPartsItem body in rig.Workspace.Db.GetListCatPartsItem(new CatPartsKind(2, null)))
        {
            List<CatPartsItem> set = rig.Workspace.Db.GetSetCatPartsItem(body);
            int SetOr(int kindSeq, int initial) => set.FirstOrDefault(i => i.catPartsKind.seq == kindSeq)?.seq ?? initial;
            rig.Wear(rig.Item(5, 5001)); // eyebrows, which a body takes off and nothing puts back

            rig.Wear(body);

            Assert.All(rig.Parts(2), p => Assert.Equal(body.seq, p.catPartsItemSeq));
            Assert.Equal(SetOr(3, 3001), Assert.Single(rig.Parts(3).Select(p => p.catPartsItemSeq).Distinct()));
            Assert.Equal(SetOr(4, 4001), Assert.Single(rig.Parts(4).Select(p => p.catPartsItemSeq).Distinct()));
            Assert.Empty(rig.Parts(5));
            Assert.Equal(3, new[] { 2, 3, 4 }.Select(k => Groups(rig, k).Single()).Distinct().Count());
            rig.AssertStoreIsStage();
        }
    }

    [Fact]
    public void TakingAKindOffRemovesEveryItemOfItAndTheBackgroundStaysOnItsOwnStage()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(20, 20001));
        rig.Wear(rig.Item(20, 20001));
        rig.Wear(CatInfo.catPartsItemOverlayText!);

        rig.Cat.TrashSelectedCatPartsKind(20);
        rig.Cat.TrashSelectedCatPartsKind(25);
        rig.Bg.TrashSelectedCatPartsKind(20);

        Assert.Empty(rig.Parts(20));
        Assert.Empty(rig.Parts(25));
        Assert.Single(rig.Bg.goSub!.Children);
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void WearingABackgroundReplacesTheStoredOneUnderGroupMinusOne()
    {
        using var rig = new StageRig();
        rig.Bg.AddCatParts(rig.Item(24, 24002));
        rig.Host.Step();
        CatParts bg = StageRig.Record(Assert.Single(rig.Bg.goSub!.Children));
        Assert.Equal((24002, CatInfo.BG_WEAR_CAT_PARTS_SEQ), (bg.catPartsItemSeq, bg.catPartsGroup));
        Assert.Equal([(long)CatInfo.BG_WEAR_CAT_PARTS_SEQ], StoredGroups(rig, 24));
        // A background part keeps its template's place: the middle of the background object.
        Assert.Equal(rig.Bg.GameObject.Position, bg.GameObject.Position);
        Assert.Null(bg.GameObject.GetComponent<TavrinDressUp.Engine.Input.TouchArea2D>());
        rig.AssertStoreIsStage();
    }
}
