using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;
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

        // Every listed kind, the overlay texts, and the gloves and tail accessories that sets bring.
        int[] kinds = Enumerable.Range(1, 25).ToArray();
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
    public void StoredGlovesAndTailAccessoriesComeBackOnTheStage()
    {
        using var rig = new StageRig();
        // The pirate set's gloves and tail accessory, as the stage stores them when cat 3 is worn.
        rig.Workspace.Sql($"INSERT INTO TB_WEAR_CAT_PARTS VALUES (9, {MAIN}, 13, 13001, 18, '0', '-12.67', '', 0, 1, 2)");
        rig.Workspace.Sql($"INSERT INTO TB_WEAR_CAT_PARTS VALUES (10, {MAIN}, 19, 19001, 33, '2.79', '-11.85', '', 0, 1, 2)");
        rig.Workspace.Sql($"INSERT INTO TB_WEAR_CAT_PARTS VALUES (10, {MAIN}, 19, 19001, 35, '2.79', '-11.85', '', 0, 1, 2)");
        rig.Cat.LoadCat();
        rig.Host.Step();

        Assert.Equal(13001, StageRig.Record(Assert.Single(rig.Cat.hashtableCatPartsSubHolder[18].Children)).catPartsItemSeq);
        Assert.Equal(19001, StageRig.Record(Assert.Single(rig.Cat.hashtableCatPartsSubHolder[33].Children)).catPartsItemSeq);
        Assert.Equal([9], rig.Cat.hashtableCatPartsKindGroups[13].Keys);
        Assert.Equal([10], rig.Cat.hashtableCatPartsKindGroups[19].Keys);
        rig.AssertStoreIsStage();
    }

    /// <summary>
    /// Window sizes, and whether the background is the shipped art (with its side pictures) or
    /// the rig's small stand-in square (none: its own edges go on).
    /// </summary>
    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(360, 640, true)]
    [InlineData(1080, 1920, true)]
    [InlineData(1600, 900, true)]
    [InlineData(3000, 1200, true)]
    [InlineData(1600, 900, false)]
    public void TheBackgroundKeepsItsScaleInAnyWindowAndItsSidesFillAWiderOneToItsEdges(int width, int height, bool isShippedArt)
    {
        using var rig = new StageRig(isStandInPictures: !isShippedArt);
        if (isShippedArt)
        {
            ShowShippedBackground(rig);
        }
        rig.Host.Runtime.ScreenSize = new Point(width, height);
        rig.Host.Step(2);

        Assert.Equal((1f, 1f), (rig.Bg.GameObject.LocalScale.X, rig.Bg.GameObject.LocalScale.Y));
        GameObject background = rig.Bg.goSub!.Children.Single();
        SpriteRenderer picture = background.GetComponent<SpriteRenderer>()!;
        List<SpriteRenderer> shown = background.GetComponent<BgSides>()!.Renderers.Where(r => r.GameObject.ActiveInHierarchy).ToList();
        float halfView = UIInfo.WORLD_HEIGHT / 2 * width / height;
        if (isShippedArt && halfView <= picture.WorldSize.X / 2 + 0.001f)
        {
            // Nothing is drawn past a picture that fills the window already.
            Assert.Empty(shown);
            return;
        }
        // Edge to edge across the view, each quad as tall as the picture and level with it.
        var spans = new List<(float From, float To)> { (background.Position.X - picture.WorldSize.X / 2, background.Position.X + picture.WorldSize.X / 2) };
        foreach (SpriteRenderer side in shown)
        {
            Assert.Equal(picture.WorldSize.Y, side.WorldSize.Y, 3);
            Assert.Equal(background.Position.Y, side.GameObject.Position.Y, 3);
            spans.Add((side.GameObject.Position.X - side.WorldSize.X / 2, side.GameObject.Position.X + side.WorldSize.X / 2));
        }
        float reached = -halfView;
        foreach ((float from, float to) in spans.OrderBy(s => s.From))
        {
            Assert.True(from <= reached + 0.001f, $"nothing is drawn from x {reached} to {from} in a view {2 * halfView} wide");
            reached = Math.Max(reached, to);
        }
        Assert.True(reached >= halfView, $"nothing is drawn from x {reached} to the view's edge at {halfView}");
        if (isShippedArt)
        {
            // The scene's own side pictures lie against the picture, at its scale.
            Assert.Equal(2, shown.Count(r => Math.Abs(r.WorldSize.X - ArtBuilder.ArtCanvas.SIDE_WIDTH / 100f) < 0.01f));
        }
    }

    /// <summary>The worn background as the build shipped it, its picture and its sides, in the rig's assets folder.</summary>
    private static void ShowShippedBackground(StageRig rig)
    {
        CatParts worn = rig.Bg.goSub!.Children.Single().GetComponent<CatParts>()!;
        string path = CatParts.SpritePath(worn.catPartsSubItemSeq, worn.folderName, worn.itemNumber);
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        rig.Host.Runtime.Resources.Add(path, new Sprite(path, TextureData.Load(Path.Combine(shipped, path + ".png"))));
        foreach (string side in new[] { BgSides.LEFT, BgSides.RIGHT })
        {
            string file = BgSides.SidePath(path, side) + ".png";
            string copy = Path.Combine(rig.Workspace.Folders.AssetsFolder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(Path.Combine(shipped, file), copy);
        }
        rig.Bg.LoadCat();
        rig.Host.Step();
    }
}
