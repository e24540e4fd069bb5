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

    private static readonly AudioClip trashClip = AudioClip.Silent("trash", TimeSpan.FromSeconds(0.3));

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
        for (int i = 1; i <= 5; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / 5f);
            rig.Host.PointerMove(p.X, p.Y);
            rig.Host.Step();
        }
        rig.Host.PointerUp(to.X, to.Y);
        rig.Host.Step();
    }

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

    [Fact]
    public void ANewlyWornItemPopsOnEveryLayerAboutItsOwnPlace()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(11, 11001)); // the witch hat: layers 4 and 31
        List<CatParts> hat = rig.Parts(11);
        Assert.Equal(2, hat.Count);
        Vector3[] places = hat.Select(p => p.GameObject.Position).ToArray();

        // Small at first, growing, and back at its own size, where it was placed, within the pop.
        Assert.All(hat, p => Assert.InRange(p.GameObject.LocalScale.X, CatPartsView.POP_FROM_SCALE - 0.01f, 0.95f));
        rig.Host.RunSeconds(CatPartsView.POP_SECONDS / 2);
        Assert.All(hat, p => Assert.InRange(p.GameObject.LocalScale.X, 0.9f, 1.15f));
        rig.Host.RunSeconds(CatPartsView.POP_SECONDS);
        Assert.All(hat, p => Assert.Equal(Vector3.One, p.GameObject.LocalScale));
        Assert.Equal(places, hat.Select(p => p.GameObject.Position));
        rig.AssertStoreIsStage();
    }

    [Fact]
    public void AnOutfitRebuiltFromTheStoreAppearsAtItsSizeWithoutAPop()
    {
        using var rig = new StageRig();
        rig.Wear(rig.Item(11, 11001));
        rig.Host.RunSeconds(CatPartsView.POP_SECONDS * 2);

        rig.Cat.LoadCat();
        rig.Host.Step();

        List<CatParts> parts = rig.Cat.hashtableCatPartsKindGroups.Values.SelectMany(g => g.Values).SelectMany(l => l).Select(StageRig.Record).ToList();
        Assert.Contains(parts, p => p.catPartsKindSeq == 11);
        Assert.All(parts, p => Assert.Equal(Vector3.One, p.GameObject.LocalScale));
    }
}
