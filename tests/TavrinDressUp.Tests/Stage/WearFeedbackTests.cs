/*
 * Drives a StageRig frame by frame to check the feedback around wearing a part: the sound when it
 * drops into the bin, and the short pop in which a new item grows to full size. The drop test
 * plays a pointer drag through DropHat and reads the result from the SoundManager that AddSound
 * attached to the same rig. The pop tests call AddCatParts, step one frame and compare scales and
 * positions with each part's stored position. Time passes only through Step and RunSeconds, so a
 * check must follow the frames it depends on.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Audio;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

/// <summary>What the player sees and hears when a part goes on or into the bin.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class WearFeedbackTests
{
    private static readonly Vector2 binOpen = new(0, StageRig.TRASH_MOVE_Y - 9.6f);

    /// <summary>
    /// Shared by AddSound and the assertion, so the last effect played can be matched against this
    /// very clip.
    /// </summary>
    private static readonly AudioClip trashClip = AudioClip.Silent("trash", TimeSpan.FromSeconds(0.3));

    /// <summary>
    /// The setting is written before the component is created, so it is in place whenever the
    /// manager reads it.
    /// </summary>
    private static SoundManager AddSound(StageRig rig, int isEffects)
    {
        rig.Workspace.Preferences.SetInt(SoundManager.SETTING_SOUND_EFFECT, isEffects);
        return new GameObject(rig.Host.Runtime, "SoundManager").AddComponent(new SoundManager
        {
            normalEffectAudioClip = AudioClip.Silent("click", TimeSpan.FromSeconds(0.1)),
            trashEffectAudioClip = trashClip,
        });
    }

    private static void DropHat(StageRig rig, CatParts hat, Vector2 toWorld)
    {
        Vector2 from = rig.ScreenOf(hat);
        Vector2 to = StageRig.ScreenOf(toWorld);
        rig.Host.PointerMove(from.X, from.Y);
        rig.Host.PointerDown(from.X, from.Y);
        rig.Host.Step();
        // Dividing by 5f keeps the fraction: the pointer passes 0.2, 0.4, 0.6 and 0.8 of the way
        // and is on the target at i = 5, one frame before the release.
        for (int i = 1; i <= 5; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / 5f);
            rig.Host.PointerMove(p.X, p.Y);
            rig.Host.Step();
        }
        rig.Host.PointerUp(to.X, to.Y);
        rig.Host.Step();
    }

    /// <summary>
    /// The flag picks the drop point and also says whether the hat must be destroyed, so the muted
    /// row still expects the hat gone, only without a sound.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 1, 0)] // let go beside the bin: the hat stays, nothing is thrown away
    [InlineData(true, 0, 0)] // effect sounds switched off
    public void APartDroppedIntoTheBinIsHeardGoing(bool isOverBin, int isEffects, int trashSounds)
    {
        using var rig = new StageRig();
        SoundManager sound = AddSound(rig, isEffects);
        rig.Wear(rig.Item(11, 11001));
        CatParts hat = rig.Part(11, 4);

        DropHat(rig, hat, isOverBin ? binOpen : new Vector2(3, 0));

        Assert.Equal(isOverBin, hat.GameObject.IsDestroyed);
        Assert.Equal(trashSounds, sound.effectSource.OneShotCount);
        Assert.Equal(trashSounds == 1 ? trashClip : null, sound.LastEffect);
        sound.GameObject.Destroy();
    }

    [Theory]
    [InlineData(11, 11001)] // the witch hat: two layers on one place
    [InlineData(2, 2002)] // a cat body: head, body, legs, feet and tail, each on its own place
    public void ANewlyWornItemPopsOnAsOnePictureAndEndsWhereItBelongs(int kindSeq, int itemSeq)
    {
        using var rig = new StageRig();
        rig.Cat.AddCatParts(rig.Item(kindSeq, itemSeq));
        List<CatParts> item = rig.Parts(kindSeq);
        Assert.True(item.Count >= 2);
        rig.Host.Step();

        // Every layer at the item's scale, its place that far from the item's middle, so the
        // layers keep together while they grow.
        Vector2 centre = new(item.Average(p => p.positionX), item.Average(p => p.positionY));
        // For example, at scale 0.5 a layer stored at X 3 in an item centred on X 1 must sit at 1
        // + 2 * 0.5 = 2.
        void AssertOnePicture(float smallest, float largest)
        {
            float scale = item[0].GameObject.LocalScale.X;
            Assert.InRange(scale, smallest, largest);
            foreach (CatParts p in item)
            {
                Vector3 local = p.GameObject.LocalPosition;
                Assert.Equal(scale, p.GameObject.LocalScale.X, 4);
                Assert.Equal(centre.X + (p.positionX - centre.X) * scale, local.X, 3);
                Assert.Equal(centre.Y + (p.positionY - centre.Y) * scale, local.Y, 3);
            }
        }
        AssertOnePicture(CatPartsView.POP_FROM_SCALE - 0.01f, 0.95f);
        rig.Host.RunSeconds(CatPartsView.POP_SECONDS / 2);
        // The upper bound above 1 leaves room for the pop to overshoot full size midway.
        AssertOnePicture(0.9f, 1.15f);
        // With the half already run, this passes the pop's full length, so scale and place can be
        // compared exactly.
        rig.Host.RunSeconds(CatPartsView.POP_SECONDS);
        Assert.All(item, p => Assert.Equal(Vector3.One, p.GameObject.LocalScale));
        Assert.All(item, p => Assert.Equal((p.positionX, p.positionY), (p.GameObject.LocalPosition.X, p.GameObject.LocalPosition.Y)));
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void TheSwayStartingDuringAPopSwaysFromThePlaceAtRest()
    {
        using var rig = new StageRig();
        rig.Cat.AddCatParts(rig.Item(2, 2002));
        rig.Host.Step();
        List<CatParts> body = rig.Parts(2);
        // Proves the pop is still running; otherwise the sway would start from rest and the test
        // would show nothing.
        Assert.All(body, p => Assert.NotEqual(Vector3.One, p.GameObject.LocalScale));

        rig.Cat.SetCatPartsAnim(true);
        rig.Host.RunSeconds(0.5f);
        rig.Cat.SetCatPartsAnim(false);

        // Had the sway taken the shrunken mid-pop place as its rest, the layers would end off
        // their stored positions here.
        Assert.All(body, p => Assert.Equal(Vector3.One, p.GameObject.LocalScale));
        Assert.All(body, p => Assert.Equal((p.positionX, p.positionY), (p.GameObject.LocalPosition.X, p.GameObject.LocalPosition.Y)));
    }

    [Fact]
    public void AnOutfitRebuiltFromTheStoreAppearsAtItsSizeWithoutAPop()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(11, 11001));
        // Lets the hat's own pop finish, so a scale other than one after LoadCat could only come
        // from the rebuild.
        rig.Host.RunSeconds(CatPartsView.POP_SECONDS * 2);

        rig.Cat.LoadCat();
        rig.Host.Step();

        List<CatParts> parts = rig.Cat.hashtableCatPartsKindGroups.Values.SelectMany(g => g.Values).SelectMany(l => l).Select(StageRig.Record).ToList();
        // Without the hat among the rebuilt parts, the scale check below could pass without
        // testing it.
        Assert.Contains(parts, p => p.catPartsKindSeq == 11);
        Assert.All(parts, p => Assert.Equal(Vector3.One, p.GameObject.LocalScale));
    }
}
