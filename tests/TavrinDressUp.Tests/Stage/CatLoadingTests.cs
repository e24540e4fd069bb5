using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

[Collection(StaticStateCollection.NAME)]
public sealed class CatLoadingTests
{
    private const int MAIN = CatInfo.MAIN_CAT_SLOT_SEQ;

    [Fact]
    public void TheStageHasAHolderPerLayerTypeAGroupTablePerKindAndWearsTheStoredOutfit()
    {
        using var rig = new StageRig();
        Cat cat = rig.Cat;
        Assert.Equal(Enumerable.Range(1, 38), cat.hashtableCatPartsSubHolder.Keys.Order());
        Assert.All(cat.hashtableCatPartsSubHolder.Values, h => Assert.Same(cat.GameObject, h.Parent));
        // Holders draw a higher layer type further back; the overlay texts' canvas in front.
        Assert.Equal(-14, cat.hashtableCatPartsSubHolder[14].GetComponent<SortingGroup>()!.SortingOrder);
        GameObject overlay = cat.hashtableCatPartsSubHolder[38];
        Assert.Equal(0, overlay.GetComponent<SortingGroup>()!.SortingOrder);
        Assert.Equal((CanvasRenderMode.WorldSpace, "Default", 3), (overlay.GetComponent<Canvas>()!.RenderMode, overlay.GetComponent<Canvas>()!.SortingLayerName, overlay.GetComponent<Canvas>()!.SortingOrder));
        Assert.Equal(0.01f, overlay.LocalScale.X, 5);

        // Every listed kind and the overlay texts, none for gloves or tail accessories.
        int[] kinds = Enumerable.Range(1, 25).Except([13, 19]).ToArray();
        Assert.Equal(kinds, cat.hashtableCatPartsKindGroups.Keys.Order());

        // The initial outfit: body (group 1, five layers), eyes 2, mouth 3, eyebrows 4; the background (5) is the other stage's.
        Assert.Equal([1], cat.hashtableCatPartsKindGroups[2].Keys);
        Assert.Equal([34, 26, 22, 17, 14], rig.Parts(2).Select(p => p.catPartsSubItemSeq)); // in store order, rearmost first
        Assert.Equal([2], cat.hashtableCatPartsKindGroups[3].Keys);
        Assert.Equal([4], cat.hashtableCatPartsKindGroups[5].Keys);
        Assert.Empty(cat.hashtableCatPartsSubHolder[37].Children);
        Assert.Single(rig.Bg.goSub!.Children);
        Assert.Equal(5, StageRig.Record(rig.Bg.goSub.Children[0]).catPartsGroup);
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void LoadingTwiceLeavesOnePartPerStoredLayerEachSubscribedOnce()
    {
        using var rig = new StageRig();
        rig.Cat.LoadCat();
        rig.Cat.LoadCat();
        rig.Host.Step();
        int spriteParts = rig.Cat.GameObject.Children.Sum(h => h.ChildCount);
        Assert.Equal(8, spriteParts); // body 5, eyes, mouth, eyebrows
        foreach (Delegate? list in new Delegate?[] { rig.Cat.startCatPartsAnim, rig.Cat.endCatPartsAnim, rig.Cat.setCatPartsViewAnim, rig.Cat.moveCatPartsAnim })
        {
            Assert.Equal(spriteParts, list!.GetInvocationList().Length);
        }
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void AnEmptyOutfitGivesEmptyHoldersEmptyTablesAndNoBlockedKind()
    {
        using var rig = new StageRig();
        rig.Cat.AddCatParts(rig.Item(10, 10001)); // the raincoat blocks tops and necklaces
        Assert.NotEmpty(CatInfo.hashtableRemoveCatPartsKindSeq);
        rig.Workspace.Db.DeleteCatPartsWithCatSlotSeq(MAIN);
        rig.Cat.LoadCat();
        rig.Bg.LoadCat();
        Assert.All(rig.Cat.hashtableCatPartsSubHolder.Values, h => Assert.Empty(h.Children));
        Assert.All(rig.Cat.hashtableCatPartsKindGroups.Values, Assert.Empty);
        Assert.Empty(CatInfo.hashtableRemoveCatPartsKindSeq);
        Assert.Null(rig.Cat.startCatPartsAnim);
    }

    [Fact]
    public void AStoredRowOfAKindWithoutAGroupTableIsLeftOutWithALogLine()
    {
        using var rig = new StageRig();
        // Gloves stored in the worn outfit, as an outfit kept by an older game could hold them.
        rig.Workspace.Sql($"INSERT INTO TB_WEAR_CAT_PARTS VALUES (9, {MAIN}, 13, 13001, 18, '0', '-13.92', '', 0, 1, 2)");
        rig.Cat.LoadCat();
        rig.Host.Step();
        Assert.Empty(rig.Cat.hashtableCatPartsSubHolder[18].Children);
        Assert.Equal(8, rig.Cat.GameObject.Children.Sum(h => h.ChildCount));
        Assert.Contains(rig.Workspace.LogLines, l => l.Contains("kind 13", StringComparison.Ordinal) && l.Contains("skipped", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1440, 1.3333f)] // a screen wider than the design: the background grows to cover it
    [InlineData(1080, 1f)]
    [InlineData(900, 1f)] // never shrinks
    public void TheBackgroundCoversAWiderScreen(float canvasWidth, float scale)
    {
        using var rig = new StageRig(canvasWidth: canvasWidth);
        Assert.Equal(scale, rig.Bg.GameObject.LocalScale.X, 3);
        Assert.Equal(scale, rig.Bg.GameObject.LocalScale.Y, 3);
    }
}
