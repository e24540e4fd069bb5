/*
 * Plays pointer drags against a full stage and checks what becomes of the worn parts: they follow
 * the pointer, go into the bin, or stay put. A test builds its own StageRig, wears an item, looks
 * its part up by kind and layer, and turns world places into screen pixels for the host's pointer
 * calls. Afterwards it compares positions with those noted before the drag, and usually ends with
 * AssertStoreIsStage, so that a move seen on the stage but missing from the database fails too.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

/// <summary>
/// Dragging with real pointer events. Every part shows the rig's small stand-in square at its
/// place and takes touches there, and the bin takes drops on its picture-less square: with the panel open
/// it stands at world (0, −2.6), 2.4 units a side.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class DragTests
{
    /// <summary>
    /// World y runs from −9.6 at the bottom edge, since 480 pixels of half the view at 50 pixels a
    /// unit make 9.6. The bin's raised height is therefore counted up from there.
    /// </summary>
    private static readonly Vector2 binOpen = new(0, StageRig.TRASH_MOVE_Y - 9.6f);

    /// <summary>
    /// Grabs the part at its own screen point, so the target is where that point of the part is
    /// meant to end, not an offset to add.
    /// </summary>
    private static void DragPart(StageRig rig, CatParts part, Vector2 toWorld, int frames = 10) =>
        rig.Host.Drag(rig.ScreenOf(part), StageRig.ScreenOf(toWorld), frames);

    [Fact]
    public void DraggingOneLayerMovesEveryLayerOfItsItemAndStoresEachLayersOwnPlace()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(16, 16001)); // the left ear: layers 5 and 27
        CatParts front = rig.Part(16, 5);
        CatParts back = rig.Part(16, 27);
        Vector3 frontBefore = front.GameObject.Position;
        Vector3 backBefore = back.GameObject.Position;

        DragPart(rig, front, new Vector2(4f, 6f));

        // Displacements are compared instead of end places, because the two layers need not stand
        // at the same spot. The minimum length keeps the test from passing when neither layer
        // moved.
        Vector3 moved = front.GameObject.Position - frontBefore;
        Assert.True(moved.Length() > 1, $"the ear moved only {moved}");
        Assert.Equal(moved.X, (back.GameObject.Position - backBefore).X, 4);
        Assert.Equal(moved.Y, (back.GameObject.Position - backBefore).Y, 4);
        foreach (CatParts layer in new[] { front, back })
        {
            // The record's own coordinates have to follow the object's local position, as the two
            // are kept separately.
            Assert.Equal((layer.GameObject.LocalPosition.X, layer.GameObject.LocalPosition.Y), (layer.positionX, layer.positionY));
        }
        Assert.True(rig.IsKindStripShown);
        rig.AssertStoreIsStage();
    }

    /// <summary>
    /// The threshold is judged on each axis alone. The first case travels 4 pixels both ways, 0.08
    /// units an axis, and must not move the part although its straight distance, about 5.7 pixels,
    /// is more than 5. In the other two a single axis past the threshold is enough.
    /// </summary>
    [Theory]
    [InlineData(4, -4, false)] // less than 0.1 world units (5 pixels) along both axes
    [InlineData(0, 30, true)]
    [InlineData(-30, 0, true)]
    public void OnlyATouchThatTravelsPastTheThresholdMovesThePart(float dx, float dy, bool isMoved)
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(15, 15001));
        CatParts glasses = rig.Parts(15)[0];
        Vector3 before = glasses.GameObject.Position;
        Vector2 from = rig.ScreenOf(glasses);

        rig.Host.Drag(from, from + new Vector2(dx, dy), 6);

        Assert.Equal(isMoved, glasses.GameObject.Position != before);
        rig.AssertStoreIsStage();
    }

    /// <summary>Pixels the pointer travels, and in how many frames; the glasses are grabbed off their centre.</summary>
    [Theory]
    [InlineData(20, 0, 1)]
    [InlineData(20, 0, 4)]
    [InlineData(0, -100, 10)]
    [InlineData(-70, 45, 3)]
    public void OnceADragStartsThePartStaysUnderThePointWhereItWasGrabbed(float dx, float dy, int frames)
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(15, 15001));
        CatParts glasses = rig.Parts(15)[0];
        Vector3 before = glasses.GameObject.Position;
        // Grabbing away from the centre catches a drag that snaps the part's centre to the
        // pointer: the jump would add the grab offset to the distance checked below.
        Vector2 grab = rig.ScreenOf(glasses, 0.3f, -0.2f);

        rig.Host.Drag(grab, grab + new Vector2(dx, dy), frames);

        Vector3 moved = glasses.GameObject.Position - before;
        // The whole travel counts, including the stretch used up in passing the threshold: 20
        // pixels give 0.4 units, whether covered in one frame or four. Both axes keep their sign.
        Assert.Equal(dx / StageRig.PIXELS_PER_UNIT, moved.X, 3);
        Assert.Equal(dy / StageRig.PIXELS_PER_UNIT, moved.Y, 3);
        rig.AssertStoreIsStage();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LettingAHatGoOverTheBinThrowsItAwayAnywhereElseStoresItsPlace(bool isOverBin)
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(11, 11001));
        CatParts hat = rig.Part(11, 4);

        // The drag is played by hand, frame by frame, so that the bin and the strip can be looked
        // at while the hat is still held.
        rig.Host.PointerMove(rig.ScreenOf(hat).X, rig.ScreenOf(hat).Y);
        rig.Host.PointerDown(rig.ScreenOf(hat).X, rig.ScreenOf(hat).Y);
        rig.Host.Step();
        // The bin stands in for the kind strip while the hat is held.
        Assert.Equal(255, rig.Trash.sr!.Color.A);
        Assert.False(rig.IsKindStripShown);
        // The open bin spans x −1.2 to 1.2 and y −3.8 to −1.4, so (3, 0) is clear of it.
        Vector2 to = StageRig.ScreenOf(isOverBin ? binOpen : new Vector2(3, 0));
        for (int i = 1; i <= 5; i++)
        {
            // The start is read anew each frame from the hat, which is moving along. The steps are
            // thus uneven, but the last factor is 1 and lands the pointer exactly on the target.
            Vector2 p = Vector2.Lerp(rig.ScreenOf(hat), to, i / 5f);
            rig.Host.PointerMove(p.X, p.Y);
            rig.Host.Step();
        }
        rig.Host.PointerUp(to.X, to.Y);
        rig.Host.Step();

        Assert.Equal(0, rig.Trash.sr.Color.A);
        Assert.True(rig.IsKindStripShown);
        Assert.Equal(isOverBin, hat.GameObject.IsDestroyed);
        // This hat has two layers, and both share its fate, on the stage and as rows in the store.
        Assert.Equal(isOverBin ? 0 : 2, rig.Parts(11).Count);
        Assert.Equal(isOverBin ? 0 : 2, rig.Workspace.SlotRows(CatInfo.MAIN_CAT_SLOT_SEQ).Count(r => r.Kind == 11));
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void TheBinDecidesOnWhereTheFingerIsLetGoNotWhereAnEarlierDragEnded()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(11, 11001));
        CatParts hat = rig.Part(11, 4);
        // Held by its left edge, so the hat itself ends to the right of where the bin will be.
        var endOfFirstDrag = new Vector2(1f, -9.2f);
        rig.Host.Drag(rig.ScreenOf(hat, -0.5f), StageRig.ScreenOf(endOfFirstDrag));
        // The first drag ended at y −9.2, far below the raised bin's lower edge at −3.8, so the
        // hat survives it.
        Assert.False(hat.GameObject.IsDestroyed);

        // The full-screen command puts the bin down, under the point where that drag ended.
        rig.Trash.FullScreenTrash();
        // This and the next check set up the trap: the old end point lies in the bin and the
        // coming tap does not. Only a drop judged by a leftover position could now destroy the
        // hat.
        Assert.True(rig.Trash.CheckTrash(endOfFirstDrag.X, endOfFirstDrag.Y));
        // A tap on the hat, well away from the bin.
        Vector2 tap = rig.ScreenOf(hat, 0.4f);
        Assert.False(rig.Trash.CheckTrash((tap.X - 270) / StageRig.PIXELS_PER_UNIT, (tap.Y - 480) / StageRig.PIXELS_PER_UNIT));
        rig.Host.Tap(tap.X, tap.Y);

        Assert.False(hat.GameObject.IsDestroyed);
        Assert.Equal(2, rig.Parts(11).Count);
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void EyesCanBeDraggedButNeverShowTheBinNorGoIntoIt()
    {
        using var rig = new StageRig();
        rig.Cat.TrashSelectedCatPartsKind(4); // mouth and eyebrows overlap the eyes' touch square
        rig.Cat.TrashSelectedCatPartsKind(5);
        CatParts eye = rig.Parts(3)[0];
        Vector2 from = rig.ScreenOf(eye);
        // The same spot at which a hat is thrown away, so only the kind of part makes the
        // difference.
        Vector2 to = StageRig.ScreenOf(binOpen);
        rig.Host.PointerMove(from.X, from.Y);
        rig.Host.PointerDown(from.X, from.Y);
        rig.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / 5f);
            rig.Host.PointerMove(p.X, p.Y);
            rig.Host.Step();
            // Checked in each frame, since a bin that showed briefly and hid again would go
            // unnoticed at the end.
            Assert.Equal(0, rig.Trash.sr!.Color.A);
            Assert.True(rig.IsKindStripShown);
        }
        rig.Host.PointerUp(to.X, to.Y);
        rig.Host.Step();

        Assert.False(eye.GameObject.IsDestroyed);
        // Shows that the drag really took hold; without it, an eye that ignored the pointer would
        // pass as well.
        Assert.True(eye.GameObject.Position.Y < 0, "the eye went down with the finger");
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void ATouchOnAnInterfaceElementInFrontOfAPartLeavesThePartAlone()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(11, 11001));
        CatParts hat = rig.Part(11, 4);
        Vector3 before = hat.GameObject.Position;
        // A canvas with an image laid over it covers the hat, so the press meets the interface
        // first and no drag may begin.
        var panel = new GameObject(rig.Host.Runtime, "Panel");
        panel.AddComponent<Canvas>();
        UiStyle.Fill(panel, "Cover").GameObject.AddComponent<Image>();
        rig.Host.Step();

        DragPart(rig, hat, new Vector2(3, 0));

        Assert.Equal(before, hat.GameObject.Position);
        Assert.True(rig.IsKindStripShown);
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void PartsOfFixedKindsTakeNoTouchesAndStayWhereTheyAre()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(8, 8001)); // a top
        CatParts top = rig.Parts(8)[0];
        Vector3 before = top.GameObject.Position;
        // Fixed kinds are held in place by having no touch area at all. The body's layers are
        // checked the same way, and the drag that follows confirms it for the top.
        Assert.Null(top.GameObject.GetComponent<TavrinDressUp.Engine.Input.TouchArea2D>());
        Assert.All(rig.Parts(2), p => Assert.Null(p.GameObject.GetComponent<TavrinDressUp.Engine.Input.TouchArea2D>()));
        DragPart(rig, top, new Vector2(3, -6));
        Assert.Equal(before, top.GameObject.Position);
    }
}
