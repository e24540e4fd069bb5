/*
 * Checks the colour band above the item grid by wearing items through the grid, choosing colours
 * and comparing three places: the band's cells, the parts on the stage and the colour stored with
 * the outfit. The band works on the kind opened last, so the order of the Wear and TapKind calls
 * decides what a choice recolours. The ears are a special case, since the two kinds share one
 * colour until they are set apart.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>The colour band over the item grid of a real run, and what its colours do to the stage and the store.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class ColourBandTests
{
    private const int EYES = 3, MOUTH = 4, TOP = 8, EAR_LEFT = 16, EAR_RIGHT = 17;
    /// <summary>
    /// Positions among the band's cells. Cell 0 stands for the item's own colour, so the swatches
    /// lag by one: cell 8 is Swatches[7].
    /// </summary>
    private const int BLUE = 8, GREEN = 5;

    private static ColourBand Band(MainScreenRig rig) => rig.Host.Runtime.FindBehaviours<ColourBand>().Single();

    private static Cat Cat(MainScreenRig rig) => rig.Host.Runtime.FindBehaviours<Cat>().Single();

    /// <summary>
    /// Opens the kind and clicks the item in the grid, as a player would, so the band learns of
    /// both. The kind stays open afterwards, and later colour choices apply to it.
    /// </summary>
    private static void Wear(MainScreenRig rig, int kindSeq, int index = 0)
    {
        rig.TapKind(kindSeq);
        rig.Items.ClickItem(rig.Db.GetListCatPartsItem(rig.ListedKinds.Single(k => k.seq == kindSeq))[index]);
        rig.Host.Step();
    }

    /// <summary>
    /// The layers of one kind on the stage; the slot check leaves out parts that belong to any
    /// other slot.
    /// </summary>
    private static List<CatParts> Parts(MainScreenRig rig, int kindSeq) =>
        rig.Host.Runtime.FindBehaviours<CatPartsView>().Select(v => v.GameObject.GetComponent<CatParts>()!)
            .Where(p => p.catSlotSeq == CatInfo.MAIN_CAT_SLOT_SEQ && p.catPartsKindSeq == kindSeq).ToList();

    /// <summary>
    /// Reads the colour back from the database. Null means the item's own colour; Single throws
    /// unless exactly one item of the kind is stored.
    /// </summary>
    private static string? StoredColour(MainScreenRig rig, int kindSeq) =>
        rig.Db.ReadOutfitValue(CatInfo.MAIN_CAT_SLOT_SEQ, Cat(rig).Wardrobe.Catalog).Items.Single(i => i.KindSeq == kindSeq).Colour;

    [Fact]
    public void TheBandShowsForAWornRecolourableItemAndItsColoursRecolourTheStageAndTheStore()
    {
        using var rig = new MainScreenRig();
        ColourBand band = Band(rig);
        RectTransform grid = rig.Main.goItemScrollView!.GetComponent<RectTransform>()!;
        // Measured before the band appears, as the band takes its height from the grid and has to
        // give it back.
        float fullHeight = grid.SizeDelta.Y;

        rig.TapKind(TOP);
        Assert.False(band.IsShown); // nothing of the kind is worn
        Wear(rig, TOP);
        Assert.True(band.IsShown);
        Assert.Equal(fullHeight - ColourLayouts.BAND_HEIGHT, grid.SizeDelta.Y);
        Assert.True(band.cells[0].IsChosen); // the item's own colour
        CatParts front = Parts(rig, TOP).First(p => p.catPartsSubItemSeq == 21);
        Assert.NotNull(band.cells[0].Colour);
        Assert.Equal(Recolouring.OwnColour(rig.Host.Runtime, CatParts.SpritePath(21, front.folderName, front.itemNumber)), band.cells[0].Colour);
        // Keeps the sprite itself, so the test can tell that recolouring swaps it and that cell 0
        // brings back the very same object.
        var own = front.sp;

        band.cells[BLUE].GameObject.GetComponent<Button>()!.Press();
        rig.Host.Step();
        Assert.Equal(Colours.Swatches[BLUE - 1], StoredColour(rig, TOP));
        Assert.All(Parts(rig, TOP), p => Assert.Equal(Colours.Swatches[BLUE - 1], p.colour));
        Assert.NotSame(own, front.sp);
        Assert.Same(front.sp, front.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(band.cells[BLUE].IsChosen);
        Assert.False(band.cells[0].IsChosen);

        band.cells[0].GameObject.GetComponent<Button>()!.Press();
        rig.Host.Step();
        Assert.Null(StoredColour(rig, TOP));
        Assert.Same(own, front.sp);

        rig.TapKind(MOUTH);
        Assert.False(band.IsShown);
        Assert.Equal(fullHeight, grid.SizeDelta.Y);
        // The eyes are worn from the start, so opening their kind is enough to show the band.
        rig.TapKind(EYES);
        Assert.True(band.IsShown);
    }

    [Fact]
    public void TheEarsTakeOneColourUntilTheyAreSetApartAndTogetherAgainTheOtherFollows()
    {
        using var rig = new MainScreenRig();
        Wear(rig, EAR_LEFT);
        Wear(rig, EAR_RIGHT);
        ColourBand band = Band(rig);
        Assert.True(band.IsShown);
        Assert.True(band.earsImage!.GameObject.ActiveSelf);

        band.Choose(BLUE);
        Assert.Equal((Colours.Swatches[BLUE - 1], Colours.Swatches[BLUE - 1]), (StoredColour(rig, EAR_LEFT), StoredColour(rig, EAR_RIGHT)));

        band.ToggleEars();
        Assert.True(Cat(rig).AreEarsApart);
        // The right ear was opened last, so once the ears are apart only it turns green and the
        // left one stays blue.
        band.Choose(GREEN);
        Assert.Equal((Colours.Swatches[BLUE - 1], Colours.Swatches[GREEN - 1]), (StoredColour(rig, EAR_LEFT), StoredColour(rig, EAR_RIGHT)));

        // Joining the ears again makes the left one take the colour of the open right one, green.
        band.ToggleEars();
        Assert.False(Cat(rig).AreEarsApart);
        Assert.Equal((Colours.Swatches[GREEN - 1], Colours.Swatches[GREEN - 1]), (StoredColour(rig, EAR_LEFT), StoredColour(rig, EAR_RIGHT)));
        // The fallback of -1 tells a stored 0 from a setting that was never written.
        Assert.Equal(0, rig.Prefs.GetInt(TavrinDressUp.Stage.Cat.EARS_APART_KEY, -1));
        Wear(rig, TOP);
        Assert.True(band.IsShown);
        Assert.False(band.earsImage.GameObject.ActiveSelf);
    }
}
