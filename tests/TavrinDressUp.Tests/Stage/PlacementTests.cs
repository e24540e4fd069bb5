using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

/// <summary>
/// Where new stickers land and where an edited text stands. The stand-in main screen says the
/// stage is seen between x −3.5 and 3.5 and from y −2 to 7 (world units; the view is −5.4 to
/// 5.4 across and −9.6 to 9.6 up): as the real one does with the panel open, it hides the
/// catalog places of the texts (above 7) and of the front decorations (below −2).
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class PlacementTests
{
    private static readonly RectF free = new(-3.5f, -2f, 7f, 9f);

    private static StageRig NewRig(bool isFonts = false)
    {
        var rig = new StageRig(isFonts);
        rig.Screen.FreeArea = free;
        return rig;
    }

    private static RectF Extent(GameObject part)
    {
        Vector3[] c = part.GetComponent<RectTransform>() is { } rect
            ? rect.GetWorldCorners()
            : Corners(part.Position, new Vector2(StageRig.STAND_IN_SIZE));
        float x0 = c.Min(p => p.X), x1 = c.Max(p => p.X), y0 = c.Min(p => p.Y), y1 = c.Max(p => p.Y);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static Vector3[] Corners(Vector3 centre, Vector2 size) =>
    [
        centre + new Vector3(-size.X / 2, -size.Y / 2, 0), centre + new Vector3(size.X / 2, size.Y / 2, 0),
    ];

    private static void AssertInside(RectF area, RectF box) =>
        Assert.True(box.X >= area.X - 1e-3f && box.Y >= area.Y - 1e-3f && box.XMax <= area.XMax + 1e-3f && box.YMax <= area.YMax + 1e-3f,
            $"{box} is not inside {area}");

    [Theory]
    [InlineData(1, 1, 2, 2, 0, 0)] // inside already
    [InlineData(-6, 1, 2, 2, 2.5f, 0)] // out on the left: in just far enough
    [InlineData(2, 6, 2, 2, -0.5f, -1f)] // out over the right and the top corner
    [InlineData(-4, -9, 8, 1, 0, 7f)] // wider than the area: centred across, and up in
    public void IntoAreaIsTheLeastMoveThatBringsABoxInside(float x, float y, float w, float h, float dx, float dy)
    {
        Vector2 move = StagePlacement.IntoArea(new RectF(x, y, w, h), free);
        Assert.Equal(dx, move.X, 4);
        Assert.Equal(dy, move.Y, 4);
    }

    [Theory]
    [InlineData(22, 22001)] // a text, whose place is under the interface above the stage
    [InlineData(23, 23001)] // a balloon
    [InlineData(20, 20001)] // a front decoration, whose place is under the panel
    [InlineData(25, 0)] // an overlay text
    public void ANewStickerLandsWhereTheStageIsSeenAndIsStoredThere(int kindSeq, int itemSeq)
    {
        using StageRig rig = NewRig(isFonts: true);
        CatPartsItem item = kindSeq == 25 ? CatInfo.catPartsItemOverlayText! : rig.Item(kindSeq, itemSeq);
        rig.Wear(item);
        rig.Host.Step(2);

        foreach (CatParts part in rig.Parts(kindSeq))
        {
            AssertInside(free, Extent(part.GameObject));
        }
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void WithoutAnInterfaceOverTheStageAStickerKeepsItsCatalogPlaceAndWornPartsAreNeverMoved()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(22, 22001));
        rig.Screen.FreeArea = new RectF(-1, -1, 2, 2); // the hat's place is outside this
        rig.Wear(rig.Item(11, 11001));

        Assert.Equal(12.6f - 4.77f, rig.Parts(22)[0].GameObject.Position.Y, 3);
        Assert.Equal(12.6f - 7.83f, rig.Part(11, 4).GameObject.Position.Y, 3);
    }

    [Fact]
    public void EachNewOverlayTextStepsAsideFromTheOnesAlreadyThere()
    {
        using StageRig rig = NewRig(isFonts: true);
        for (int i = 0; i < 4; i++)
        {
            rig.Wear(CatInfo.catPartsItemOverlayText!);
            rig.Host.Step();
        }
        List<Vector3> places = rig.Parts(25).Select(p => p.GameObject.Position).ToList();
        for (int i = 0; i < places.Count; i++)
        {
            for (int j = i + 1; j < places.Count; j++)
            {
                Assert.True(Vector2.Distance(new Vector2(places[i].X, places[i].Y), new Vector2(places[j].X, places[j].Y)) >= Cat.OVERLAY_TEXT_NEARNESS,
                    $"texts {i} and {j} lie on each other at {places[i]} and {places[j]}");
            }
        }
        Assert.All(rig.Parts(25), p => AssertInside(free, Extent(p.GameObject)));
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void ATextEditedNearTheTopEdgeIsEditedInViewAndGoesBackWhereItStood()
    {
        using StageRig rig = NewRig(isFonts: true);
        rig.Wear(CatInfo.catPartsItemOverlayText!);
        rig.Host.Step(2);
        CatParts text = rig.Parts(25)[0];
        // Dragged to where the largest box would reach above the stage that is seen.
        Vector2 from = rig.ScreenOf(text);
        rig.Host.Drag(from, from + new Vector2(-40, StageRig.PIXELS_PER_UNIT * (5.5f - text.GameObject.Position.Y)), 8);
        rig.Host.Step();
        Vector3 stood = text.GameObject.Position;
        Assert.InRange(stood.Y, 5.2f, 5.8f);
        var view = new RectF(-5.4f, free.Y, 10.8f, free.Height);

        rig.Host.Tap(rig.ScreenOf(text).X, rig.ScreenOf(text).Y);
        var field = text.GetComponent<CanvasCatPartsView>()!.inputField!;
        Assert.True(field.IsFocused);
        AssertInside(view, Extent(text.GameObject));

        rig.Host.Type("Top");
        rig.Host.PressKey(Keys.Enter);
        rig.Host.Step();

        Assert.Equal(stood.X, text.GameObject.Position.X, 3);
        Assert.Equal(stood.Y, text.GameObject.Position.Y, 3);
        rig.AssertStoreIsStage();
    }
}
