/*
 * Builds catalog records directly through their constructors and checks what they work out at that
 * moment: sprite lookups, layer lists, stage positions and text style. The records read static
 * sprite sheets in CatInfo and the preferences of the running host, so each test sets those up
 * before it makes a record. The last test goes one step further and copies a layer into a CatParts
 * component, which then finds its picture among the resources. The shared xUnit collection keeps
 * these tests from running in parallel with others that touch the same static state.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;
using Theme = TavrinDressUp.Catalog.CatPartsItem.CatPartsItemTheme;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>What the catalog records compute when they are made: icons, layers, positions, text style.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class CatalogRecordTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets fresh folders
    /// and preferences and static tables that have just been reset.
    /// </summary>
    private readonly CatalogWorkspace workspace = new();

    public void Dispose() => workspace.Dispose();

    /// <summary>
    /// All names share one 1x1 rectangle on a blank 8x8 texture (8 * 8 * 4 = 256 bytes), because
    /// these tests compare sprite names and not pixels.
    /// </summary>
    private static SpriteSheet Sheet(params string[] names) =>
        new("sheet", new TextureData(8, 8, new byte[8 * 8 * 4]), names.Select(n => (n, new Rectangle(0, 0, 1, 1))));

    [Fact]
    public void KindsAndItemsTakeTheirIconsByNameAndTheOverlayTextKindLooksNothingUp()
    {
        // The sheets must be in place before the records are made, since the icons are looked up
        // in the constructor. The kind_ot names and item_25_0001 are present on purpose: a null
        // icon for kind 25 then proves that the lookup was skipped, not that it missed.
        CatInfo.spriteAtlasKind = Sheet("kind_top_n", "kind_top_p", "kind_top_off", "kind_ot_n", "kind_ot_p", "kind_ot_off");
        CatInfo.spriteAtlasItem = Sheet("item_08_0012", "item_24_0007", "item_01_0101", "item_25_0001");
        CatInfo.spriteAtlasItemTheme = Sheet(CatPartsItem.HALLOWEEN_BADGE_NAME);

        var top = new CatPartsKind(8, "kind_top");
        var overlay = new CatPartsKind(25, "kind_ot");
        Assert.Equal(["kind_top_n", "kind_top_p", "kind_top_off"], new[] { top.spKindIconN, top.spKindIconP, top.spKindIconOFF }.Select(s => s?.Name));
        Assert.Null(overlay.spKindIconN);
        Assert.Null(overlay.spKindIconP);
        Assert.Null(overlay.spKindIconOFF);

        // The icon name comes from the kind in two digits and the item number in four: kind 8 and
        // number 12 give item_08_0012. The item's seq 8012 plays no part, as the case with seq 0
        // and number 101 shows.
        Assert.Equal("item_08_0012", new CatPartsItem(8012, top, 12, false, false, false, false, 0, 0, true, Theme.NONE).spItemIcon?.Name);
        Assert.Equal("item_24_0007", new CatPartsItem(24007, new CatPartsKind(24, null), 7, false, false, false, false, 0, 0, true, Theme.NONE).spItemIcon?.Name);
        Assert.Equal("item_01_0101", new CatPartsItem(0, new CatPartsKind(1, null), 101, false, false, true, false, 0, 1, false, Theme.NONE).spItemIcon?.Name);
        Assert.Null(new CatPartsItem(25001, overlay, 1, false, false, false, false, 0, 0, false, Theme.NONE).spItemIcon);

        // A name missing from its sheet, or no sheet at all, leaves the sprite empty without a word.
        Assert.Null(new CatPartsItem(8013, top, 13, false, false, false, false, 0, 0, true, Theme.NONE).spItemIcon);
        Assert.Null(new CatPartsKind(9, "kind_bottom").spKindIconN);
        Assert.Equal(CatPartsItem.HALLOWEEN_BADGE_NAME, new CatPartsItem(11001, new CatPartsKind(11, null), 1, false, false, false, false, 0, 0, true, Theme.HALLOWEEN).spItemTheme?.Name);
        Assert.Null(new CatPartsItem(11002, new CatPartsKind(11, null), 2, false, false, false, false, 0, 0, true, Theme.NONE).spItemTheme);
        // Reset drops the sheets, so the same kind that found its icons above now finds none and
        // still does not throw.
        CatInfo.Reset();
        Assert.Null(new CatPartsKind(8, "kind_top").spKindIconN);
    }

    /// <summary>
    /// Kind number and the layer types expected for it, in the order the item must list them. Kinds
    /// 1, 0 and 26 cover numbers that have no layers and must give an empty list, not an error.
    /// </summary>
    public static readonly TheoryData<int, LayerType[]> layersOfKinds = new()
    {
        { 2, [LayerType.CatHead, LayerType.Foot, LayerType.CatUpper, LayerType.CatLower, LayerType.CatTail] },
        { 10, [LayerType.Outer1, LayerType.Outer2, LayerType.Outer3] },
        { 25, [LayerType.OverlayText] },
        { 1, [] },
        { 0, [] },
        { 26, [] },
    };

    [Theory]
    [MemberData(nameof(layersOfKinds))]
    public void AnItemListsTheLayerTypesOfItsKindInOrder(int kindSeq, LayerType[] expected)
    {
        var item = new CatPartsItem(1, new CatPartsKind(kindSeq, null), 1, false, false, false, false, 0, 0, true, Theme.NONE);

        Assert.Equal(expected, item.listCatPartsSubItemType);
        Assert.Empty(item.listRemoveCatPartsKindSeq);
    }

    [Theory]
    [InlineData(5, false, 0, 0, 2.55f, -8.85f)] // Earleft1 at its default position
    [InlineData(6, false, 0, 0, -2.46f, -8.85f)] // Earright1
    [InlineData(37, false, 0, 0, 0f, -9.6f)] // Bg
    [InlineData(21, true, 400, 900, -1.4f, -9f)] // the item's own position counts from the left edge
    [InlineData(21, true, 540, 0, 0f, 0f)]
    [InlineData(39, false, 0, 0, -5.4f, 0f)] // no such layer type
    [InlineData(0, false, 0, 0, -5.4f, 0f)]
    public void ACatalogLayerSitsAtItsDefaultOrItsItemsOwnPositionInStageUnits(int layerSeq, bool useNewPosition, int newX, int newY, float expectedX, float expectedY)
    {
        var item = new CatPartsItem(8001, new CatPartsKind(8, null), 1, false, false, false, false, 0, 0, true, Theme.NONE);

        // The expected values fit x = (pixels - 540) / 100 and y = -pixels / 100. So 400, 900
        // becomes -1.4, -9, and 540, 0 becomes 0, 0. A layer without a default counts as pixel 0,
        // 0 and lands at -5.4, 0.
        var layer = new CatPartsSubItem(layerSeq, "top1", CatInfo.MAIN_CAT_SLOT_SEQ, 3, item, useNewPosition, newX, newY);

        Assert.Equal(expectedX, layer.initPositionX, 5);
        Assert.Equal(expectedY, layer.initPositionY, 5);
        // Casting a number to an enum never throws in C#, so layer 39 keeps its raw number as its
        // type.
        Assert.Equal((LayerType)layerSeq, layer.catPartsSubItemType);
        Assert.Null(layer.overText);
    }

    [Fact]
    public void ACatalogLayerTakesTheTextStyleChosenNowAndAStoredLayerKeepsItsOwn()
    {
        var item = new CatPartsItem(25001, new CatPartsKind(25, null), 1, false, false, false, false, 0, 0, false, Theme.NONE);
        // Made before the preferences change, so it shows the style used when nothing is stored:
        // 0, 1, 2.
        var defaults = new CatPartsSubItem(38, "overlaytext", -2, 6, item, false, 0, 0);
        workspace.Preferences.SetInt("TextSettingColorIndex", 7);
        workspace.Preferences.SetInt("TextSettingBold", 0);
        workspace.Preferences.SetInt("TextSettingFontSize", 1);

        var chosen = new CatPartsSubItem(38, "overlaytext", -2, 6, item, false, 0, 0);
        // This constructor takes the position in stage units and the style as arguments, so
        // neither the pixel conversion nor the preferences set above may alter them.
        var stored = new CatPartsSubItem(38, "overlaytext", -2, 6, item, 1.5f, -2.25f, "hi", 3, 1, 2);

        Assert.Equal((0, 1, 2), (defaults.overTextColor, defaults.overTextStyle, defaults.overTextSize));
        Assert.Equal((7, 0, 1), (chosen.overTextColor, chosen.overTextStyle, chosen.overTextSize));
        Assert.Equal((3, 1, 2, "hi"), (stored.overTextColor, stored.overTextStyle, stored.overTextSize, stored.overText));
        Assert.Equal((1.5f, -2.25f), (stored.initPositionX, stored.initPositionY));
        Assert.False(stored.useNewPosition);
    }

    [Fact]
    public void APartRecordIsFilledFromItsLayerAndFindsItsPictureUnderDress()
    {
        var picture = new Sprite("04_hat1_0012", new TextureData(2, 2, new byte[16]));
        // The key repeats the layer in two digits and the folder name, then adds the item number
        // in four digits. It has to match what UpdateCatParts builds from layer 4, "hat1" and
        // number 12.
        workspace.Host.Runtime.Resources.Add("Dress/04_hat1/04_hat1_0012", picture);
        var hat = new CatPartsItem(11012, new CatPartsKind(11, null), 12, false, false, false, false, 0, 0, true, Theme.NONE);
        var layer = new CatPartsSubItem(4, "hat1", CatInfo.MAIN_CAT_SLOT_SEQ, 7, hat, false, 0, 0);
        CatParts record = new GameObject("part").AddComponent<CatParts>();
        // A record that has not been filled yet reports Text for both types, so the Hat values
        // checked below must come from UpdateCatParts.
        Assert.Equal((KindType.Text, LayerType.Text), (record.catPartsKindType, record.catPartsSubItemType));

        record.UpdateCatParts(layer, 0.5f, 0.25f);

        Assert.Same(picture, record.sp);
        Assert.Equal((11, KindType.Hat, 11012, 12, 4, LayerType.Hat1), (record.catPartsKindSeq, record.catPartsKindType, record.catPartsItemSeq, record.itemNumber, record.catPartsSubItemSeq, record.catPartsSubItemType));
        Assert.Equal((-2, 7, "hat1"), (record.catSlotSeq, record.catPartsGroup, record.folderName));
        Assert.Equal((0f, -7.83f), (record.positionX, record.positionY));
        Assert.Equal((0.5f, 0.25f), (record.resizeRatioX, record.resizeRatioY));
        Assert.Equal((false, false, false), (record.isNotDelete, record.isFixed, record.isMultiple));
        Assert.Equal("Dress/37_bg/37_bg_0002", CatParts.SpritePath(37, "bg", 2));
    }
}
