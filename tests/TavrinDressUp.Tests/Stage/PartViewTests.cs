/*
 * Checks where a worn part stands, how deep it lies, which area of its picture takes touches, and
 * how the head sway turns and moves parts. Apart from the depth theory, each test builds its own
 * StageRig, looks up CatParts records by kind and layer, and steps the headless host where time
 * has to pass. SetCatPartsAnim starts and ends the sway, so a place at rest that a test compares
 * with later is read before the start. The rig writes static layout values in UIInfo, which is why
 * the class sits in the static state collection, whose tests xUnit runs one after another.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

/// <summary>How a sprite part places and draws itself, and the head sway of the part animation.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class PartViewTests
{
    /// <summary>
    /// The depth is the layer plus (99999 − group) / 100000. Layer 4 in group 6 gives 4 + 0.99993,
    /// so a higher group gets a smaller z within its layer, and group 99999 uses up the whole
    /// fraction.
    /// </summary>
    [Theory]
    [InlineData(14, 1, 14.99998f)]
    [InlineData(4, 6, 4.99993f)]
    [InlineData(1, 99999, 1f)]
    [InlineData(36, 0, 36.99999f)]
    public void ALayersDepthIsItsTypeWithTheGroupsReverseAsFiveDecimals(int layer, int group, float z) =>
        Assert.Equal(z, PartDepth.Of(layer, group));

    [Fact]
    public void APlacedPartTakesItsDepthSortingLayerAndOrderAndItsCatalogPlace()
    {
        using var rig = new StageRig();
        CatParts head = rig.Part(2, 14);
        Assert.Equal(14.99998f, head.GameObject.Position.Z);
        SortingGroup group = head.GameObject.GetComponent<SortingGroup>()!;
        Assert.Equal(("Cat_14", 1), (group.SortingLayerName, group.SortingOrder));
        Assert.Equal(CatPartsView.CAT_PARTS_TAG, head.GameObject.Tag);
        // The catalog measures down from the top of the view, where the holders stand (raised by the open panel).
        Assert.Equal(new Vector2(0, 9.6f + 3f - 8.76f), new Vector2(head.GameObject.Position.X, head.GameObject.Position.Y));

        // Overlay texts use the same fraction on a whole part of 0: group 1 gives 0.99998, a
        // smaller z than any layer from 1 up can have. The text worn here is expected to be in
        // group 6.
        rig.Wear(CatInfo.catPartsItemOverlayText!);
        Assert.Equal(PartDepth.OfOverlayText(6), rig.Parts(25)[0].GameObject.Position.Z);
        Assert.Equal(0.99998f, PartDepth.OfOverlayText(1));
    }

    [Fact]
    public void ATouchAreaFitsThePictureWhenThereIsOneAndALayerWithoutAPictureTakesNoTouches()
    {
        using var rig = new StageRig(isStandInPictures: false);
        // A 300×140 picture whose drawing fills only its upper 200×60 block, centred across:
        // the transparent rest (as trimming about the hat's place leaves it) takes no touches.
        var pixels = new byte[300 * 140 * 4];
        for (int y = 0; y < 60; y++)
        {
            for (int x = 50; x < 250; x++)
            {
                // Only the alpha byte, the fourth of each pixel, is set. The block covers columns
                // 50 to 249 and rows 0 to 59, with row 0 at the top.
                pixels[(y * 300 + x) * 4 + 3] = 255;
            }
        }
        var picture = new Sprite("hat", new TextureData(300, 140, pixels));
        // Registered before the hat is worn, so that layer 4 finds its picture while layer 31
        // finds none.
        rig.Host.Runtime.Resources.Add(CatParts.SpritePath(4, "hat1", 1), picture);
        rig.Wear(rig.Item(11, 11001));

        Assert.Same(picture, rig.Part(11, 4).GameObject.GetComponent<SpriteRenderer>()!.Sprite);
        TouchArea2D area = rig.Part(11, 4).GameObject.GetComponent<TouchArea2D>()!;
        // At 100 pixels per unit the 200×60 block is 2 by 0.6 units. Its middle is at row 30 and
        // the picture's at row 70, hence the offset of 0.4 upwards. The area thus runs from 0.1 to
        // 0.7 above the centre.
        Assert.Equal(2f, area.Size.X, 4);
        Assert.Equal(0.6f, area.Size.Y, 4);
        Assert.Equal(0f, area.Offset.X, 4);
        Assert.Equal(0.4f, area.Offset.Y, 4); // the block's middle is 40 px above the picture's
        CatParts bare = rig.Part(11, 31);
        Assert.Null(bare.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Null(bare.GameObject.GetComponent<TouchArea2D>());
        // A press where the bare layer sits drags nothing of the hat away.
        Vector3 hatAt = rig.Part(11, 4).GameObject.Position;
        Vector2 from = rig.Host.ToScreen(bare.GameObject.Position);
        rig.Host.Drag(from, from + new Vector2(80, 80), 6);
        rig.Host.Step();
        Assert.Equal(hatAt, rig.Part(11, 4).GameObject.Position);
    }

    [Fact]
    public void TheHeadSwaysToPlusFiveThenBetweenPlusAndMinusFiveWithItsFollowersAndBackAtTheEnd()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(11, 11001)); // follows the head
        rig.Wear(rig.Item(20, 20001)); // does not
        CatParts head = rig.Part(2, 14);
        CatParts hat = rig.Part(11, 4);
        CatParts front = rig.Parts(20)[0];
        // Positions are compared exactly at the end, so they are taken before the sway has moved
        // anything.
        Vector3 hatAtRest = hat.GameObject.LocalPosition;
        Vector3 frontAtRest = front.GameObject.LocalPosition;

        rig.Cat.SetCatPartsAnim(true);
        var angles = new List<float>();
        // The first 30 frames climb from 0 to +5, the next 60 fall to −5 and the last 60 rise to
        // +5 again. The slices below overlap these turning points by about ten frames, so a peak
        // may come slightly early or late.
        for (int i = 0; i < 30 + 60 + 60; i++)
        {
            rig.Host.Step();
            angles.Add(head.GameObject.LocalRotation);
            Assert.Equal(head.GameObject.LocalRotation, hat.GameObject.LocalRotation, 3);
        }

        // The float 0.2f is a tolerance in degrees, while the whole number 3 in the loop above is
        // a count of decimals.
        Assert.Equal(5f, angles.Take(40).Max(), 0.2f);
        Assert.Equal(-5f, angles.Skip(30).Take(70).Min(), 0.2f);
        Assert.Equal(5f, angles.Skip(90).Max(), 0.2f);
        Assert.Equal(0, front.GameObject.LocalRotation);
        Assert.Equal(frontAtRest, front.GameObject.LocalPosition);
        // A follower is shifted as well as turned, so matching rotations alone would not show that
        // it goes round with the head.
        Assert.NotEqual(hatAtRest, hat.GameObject.LocalPosition);

        rig.Cat.SetCatPartsAnim(false);
        // No frame is stepped after the sway is ended: the parts must be back within the call
        // itself, and exactly so.
        Assert.Equal((hatAtRest, 0f), (hat.GameObject.LocalPosition, hat.GameObject.LocalRotation));
        Assert.Equal(0, head.GameObject.LocalRotation);
    }

    // Every other frame at sixty draws nothing then, and a swing keeps its width however it is stepped.
    [Fact]
    public void TheSwayStepsThirtyTimesASecondAndNoSwingGoesPastFive()
    {
        using var rig = new StageRig();
        CatParts head = rig.Part(2, 14);
        rig.Cat.SetCatPartsAnim(true);
        int steps = 0;
        float widest = 0;
        float last = head.GameObject.LocalRotation;
        for (int i = 0; i < 240; i++)
        {
            rig.Host.Step();
            float now = head.GameObject.LocalRotation;
            // Counts the frames on which the angle changed, which is how often the sway really
            // stepped.
            steps += now != last ? 1 : 0;
            // Reads an angle given as 0 to 360 as a signed one, so 355 counts as a swing of 5 and
            // not of 355.
            widest = Math.Max(widest, Math.Abs(now > 180 ? now - 360 : now));
            last = now;
        }
        // 240 frames at sixty a second last 4 seconds, which makes 120 steps at thirty a second;
        // the range allows for the edges and the turns.
        Assert.InRange(steps, 118, 121);
        Assert.InRange(widest, 4.99f, 5.001f);
    }

    [Fact]
    public void TheCapesCollarSwaysWithTheHeadWhileTheCapeAndItsFrontStayStill()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(10, 10005)); // the vampire cape: front (19), collar round the head (23), cape behind (30)
        CatParts head = rig.Part(2, 14);
        CatParts collar = rig.Part(10, 23);
        CatParts front = rig.Part(10, 19);
        CatParts cape = rig.Part(10, 30);
        Vector3 collarAtRest = collar.GameObject.LocalPosition;

        rig.Cat.SetCatPartsAnim(true);
        // Frame 45 lies between the first peak near frame 30 and the way back through zero near
        // frame 60, so the head is tilted when the check after the loop runs.
        for (int i = 0; i < 45; i++)
        {
            rig.Host.Step();
            Assert.Equal(head.GameObject.LocalRotation, collar.GameObject.LocalRotation, 3);
        }

        Assert.NotEqual(0, head.GameObject.LocalRotation);
        Assert.NotEqual(collarAtRest, collar.GameObject.LocalPosition);
        Assert.Equal((0f, 0f), (front.GameObject.LocalRotation, cape.GameObject.LocalRotation));
        rig.Cat.SetCatPartsAnim(false);
        Assert.Equal((collarAtRest, 0f), (collar.GameObject.LocalPosition, collar.GameObject.LocalRotation));
    }

    [Fact]
    public void WithTheSwaySwitchedOffNothingSwingsButTheEndStillPutsPartsBack()
    {
        using var rig = new StageRig();
        // Set before the sway is started, so the start already meets the switched-off setting.
        rig.Host.Runtime.Services.Get<Preferences>()!.SetInt(CatPartsView.SETTING_CAT_PARTS_ANIM, 0);
        CatParts head = rig.Part(2, 14);
        CatParts eye = rig.Parts(3)[0];
        Vector3 eyeAtRest = eye.GameObject.LocalPosition;

        rig.Cat.SetCatPartsAnim(true);
        rig.Host.Step(20);
        Assert.Equal(0, head.GameObject.LocalRotation);
        Assert.Equal(eyeAtRest, eye.startPosition);
        // Nothing swings here, so the part is pushed aside by hand. Only then does its return show
        // that the end restores the recorded startPosition.
        eye.GameObject.LocalPosition += new Vector3(1, 1, 0);
        rig.Cat.SetCatPartsAnim(false);

        Assert.Equal(eyeAtRest, eye.GameObject.LocalPosition);
    }

    [Fact]
    public void APartDraggedWhileTheHeadSwaysKeepsItsDraggedPlaceWhenTheSwayEndsAsTheStoreDoes()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(11, 11001));
        CatParts hat = rig.Part(11, 4);
        Vector3 atRest = hat.GameObject.LocalPosition;
        rig.Cat.SetCatPartsAnim(true);
        rig.Host.Step(20);

        // Read after the 20 frames of sway, so the press lands where the swaying hat is now and
        // not where it rested.
        Vector2 from = rig.ScreenOf(hat);
        rig.Host.Drag(from, from + new Vector2(100, -50), 10);
        rig.Host.Step(20);
        rig.Cat.SetCatPartsAnim(false);

        Vector3 moved = hat.GameObject.LocalPosition - atRest;
        // The drag of (100, −50) pixels is 2 units right and 1 down at 50 pixels per unit. The
        // check asks for more than half of that.
        Assert.True(moved.X > 1 && moved.Y < -0.5f, $"the hat went back to {hat.GameObject.LocalPosition}");
        Assert.Equal(0, hat.GameObject.LocalRotation);
        // Both layers moved alike and the store holds their places at rest.
        Assert.Equal(moved.X, rig.Part(11, 31).GameObject.LocalPosition.X - atRest.X, 3);
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void APartWornWhileTheAnimationRunsJoinsItAndGoesBackToItsOwnPlaceWhenItEnds()
    {
        using var rig = new StageRig();
        rig.Cat.SetCatPartsAnim(true);
        rig.Host.Step(10);
        rig.Wear(rig.Item(15, 15001));
        CatParts glasses = rig.Parts(15)[0];
        rig.Host.Step(10);
        // Wear runs frames of its own, one step and the pop. The sum of all frames must stay short
        // of the first crossing through zero, near frame 60, for the angle to be positive.
        Assert.True(glasses.GameObject.LocalRotation > 0, "the glasses sway with the head");

        rig.Cat.SetCatPartsAnim(false);

        // Its own place from the catalog, not the holder's origin.
        Assert.Equal(0, glasses.GameObject.LocalPosition.X, 3);
        // Measured from the holder, which stands at 12.6 with the panel open, so the glasses are
        // at 2.52 in the world.
        Assert.Equal(-10.08f, glasses.GameObject.LocalPosition.Y, 3);
        Assert.Equal(0, glasses.GameObject.LocalRotation);
        rig.AssertStoreIsStage();
    }
}
