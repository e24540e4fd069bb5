using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

/// <summary>
/// Whatever the player moves stays where it can be grabbed again: a finger that leaves the
/// window takes the part only so far, and a window that narrows brings back in what it no
/// longer shows, storing the new place. The camera shows 19.2 world units from bottom to top
/// about (0, 0), and as much across as the window's shape gives.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class ReachTests
{
    private const int HAT = 11;
    private const int OVERLAY_TEXT = 25;

    private static GameObject Wear(StageRig rig, int kind)
    {
        if (kind == OVERLAY_TEXT)
        {
            rig.Workspace.Sql($"INSERT INTO TB_WEAR_CAT_PARTS VALUES (7, {CatInfo.MAIN_CAT_SLOT_SEQ}, 25, 25001, 38, '0', '-4.77', 'Mew', 0, 0, 0)");
            rig.Cat.LoadCat();
            rig.Host.Step(2);
        }
        else
        {
            rig.Wear(rig.Item(HAT, 11001));
        }
        return rig.Cat.hashtableCatPartsKindGroups[kind].Values.Single()[0];
    }

    private static RectF TouchBox(GameObject part)
    {
        var area = part.GetComponent<TouchArea2D>()!;
        Vector3 a = part.TransformPoint(new Vector3(area.Offset - area.Size / 2, 0));
        Vector3 b = part.TransformPoint(new Vector3(area.Offset + area.Size / 2, 0));
        return new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    /// <summary>Asserts that the middle of the part's touch area shows in the window, and that a finger there moves the part.</summary>
    private static void AssertGrabbable(StageRig rig, GameObject part)
    {
        Point screen = rig.Host.Runtime.ScreenSize;
        float halfWidth = UIInfo.WORLD_HEIGHT / 2 * screen.X / screen.Y;
        Vector2 middle = TouchBox(part).Center;
        Assert.True(Math.Abs(middle.X) < halfWidth && Math.Abs(middle.Y) < UIInfo.WORLD_HEIGHT / 2,
            $"the middle of the part's touch area, {middle}, lies outside a view {2 * halfWidth} wide");

        Vector3 before = part.Position;
        rig.Host.Drag(rig.Host.ToScreen(new Vector3(middle, 0)), new Vector2(screen.X / 2f, screen.Y / 2f), 6);
        Assert.NotEqual(before, part.Position);
    }

    private static float StoredX(StageRig rig, int kind) =>
        SqlText.ParsePosition((string)rig.Workspace.Sql($"SELECT POSITION_X FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = {CatInfo.MAIN_CAT_SLOT_SEQ} AND CAT_PARTS_KIND_SEQ = {kind}").First()[0]!);

    /// <summary>Where the pointer ends, in window pixels of the 540×960 window (outside it), and whether the panel is open meanwhile.</summary>
    [Theory]
    [InlineData(HAT, -400, 500, false)]
    [InlineData(HAT, 1000, 700, false)]
    [InlineData(HAT, 270, 1600, false)]
    [InlineData(HAT, 270, -700, true)] // let go under the open panel: in view once it shuts
    [InlineData(OVERLAY_TEXT, 900, 600, false)]
    [InlineData(OVERLAY_TEXT, -300, -400, true)]
    public void AFingerThatLeavesTheWindowLeavesAPieceOfThePartToGrab(int kind, float toX, float toY, bool isPanelOpen)
    {
        using var rig = new StageRig(isFonts: kind == OVERLAY_TEXT);
        GameObject part = Wear(rig, kind);
        if (!isPanelOpen)
        {
            UIInfo.isBottomOpen = false;
            rig.Cat.ToggleCat(null);
            Assert.True(rig.Host.RunUntil(() => UIInfo.isEndCatAnim));
        }

        rig.Host.Drag(rig.Host.ToScreen(part.Position), new Vector2(toX, toY), 8);
        rig.Host.Step();
        rig.AssertStoreIsStage();
        if (isPanelOpen)
        {
            UIInfo.isBottomOpen = false;
            rig.Cat.ToggleCat(null);
            Assert.True(rig.Host.RunUntil(() => UIInfo.isEndCatAnim));
        }

        AssertGrabbable(rig, part);
        rig.AssertStoreIsStage();
    }

    [Theory]
    [InlineData(HAT)]
    [InlineData(OVERLAY_TEXT)]
    public void WhatAWideWindowShowedAtTheSideIsBroughtInWhenTheWindowNarrowsAndStoredThere(int kind)
    {
        using var rig = new StageRig(isFonts: kind == OVERLAY_TEXT);
        GameObject part = Wear(rig, kind);
        List<GameObject> layers = rig.Cat.hashtableCatPartsKindGroups[kind].Values.Single();
        rig.Host.Runtime.ScreenSize = new Point(1600, 900);
        rig.Host.Step();
        rig.Host.Drag(rig.Host.ToScreen(part.Position), rig.Host.ToScreen(new Vector3(12, 2, 0)), 8);
        rig.Host.Step();
        Assert.Equal(12, part.Position.X, 1);
        List<Vector3> apart = layers.Select(l => l.Position - part.Position).ToList();

        rig.Host.Runtime.ScreenSize = new Point(540, 960);
        rig.Host.Step();

        Assert.True(Math.Abs(StoredX(rig, kind)) < 5.4f, $"stored at x {StoredX(rig, kind)}, outside the view");
        Assert.Equal(apart, layers.Select(l => l.Position - part.Position).ToList());
        rig.AssertStoreIsStage();
        AssertGrabbable(rig, part);
    }

    [Fact]
    public void ATextStoredFarOutsideTheViewIsBroughtInWhenTheOutfitIsLoaded()
    {
        using var rig = new StageRig(isFonts: true);
        rig.Workspace.Sql($"INSERT INTO TB_WEAR_CAT_PARTS VALUES (7, {CatInfo.MAIN_CAT_SLOT_SEQ}, 25, 25001, 38, '10.37', '-4.77', 'Mew', 0, 0, 0)");

        rig.Cat.LoadCat();
        rig.Host.Step(2);

        GameObject text = rig.Cat.hashtableCatPartsKindGroups[OVERLAY_TEXT].Values.Single()[0];
        Assert.True(StoredX(rig, OVERLAY_TEXT) < 5.4f, $"stored at x {StoredX(rig, OVERLAY_TEXT)}, outside the view");
        rig.AssertStoreIsStage();
        AssertGrabbable(rig, text);
    }
}
