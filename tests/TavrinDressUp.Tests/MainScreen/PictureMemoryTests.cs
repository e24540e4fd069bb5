using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>
/// The game's pictures under its budget, in a real run: what either stage shows never goes, what
/// was taken off goes once newer pictures came, and comes back as it was when worn again.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class PictureMemoryTests
{
    [Fact]
    public void TheStagesKeepEveryWornPictureWhileTheOnesTakenOffGoAndComeBackTheSame()
    {
        using var rig = new MainScreenRig();
        PictureBudget budget = rig.Host.Runtime.Resources.Pictures;
        Assert.Equal(PictureMemory.BUDGET_BYTES, budget.Bytes);
        // As if the budget were spent: nothing stays but what is shown and the few used last.
        budget.Bytes = 0;
        var tried = new Dictionary<int, TextureData>();
        byte[]? firstBackground = null;
        foreach (KindType type in new[] { KindType.Bg, KindType.Hat, KindType.Front })
        {
            foreach (CatPartsItem item in rig.Db.GetListCatPartsItem(rig.ListedKinds.Single(k => k.catPartsKindType == type)))
            {
                rig.Items.ClickItem(item);
                rig.Host.Step(2);
                rig.CloseAlerts();
                foreach (CatParts part in Parts(rig).Where(p => p.catPartsItemSeq == item.seq && p.sp != null))
                {
                    tried.TryAdd(item.seq, part.sp!.Texture);
                    firstBackground ??= part.sp.Texture.Pixels;
                }
            }
        }
        rig.Host.Step(3);

        List<CatParts> worn = Parts(rig).Where(p => p.sp != null).ToList();
        Assert.NotEmpty(worn);
        Assert.All(worn, p => Assert.True(p.sp!.Texture.IsResident, $"{p.sp.Name} is on the stage but was let go"));
        HashSet<TextureData> shown = worn.Select(p => p.sp!.Texture).ToHashSet();
        List<TextureData> takenOff = tried.Values.Where(t => !shown.Contains(t)).Distinct().ToList();
        int stillThere = takenOff.Count(t => t.IsResident);
        Assert.True(takenOff.Count > 10, $"only {takenOff.Count} pictures were taken off");
        Assert.InRange(stillThere, 0, budget.KeptRecent);

        // The first background again: its picture is read again, and is what it was.
        CatPartsItem first = rig.Db.GetListCatPartsItem(rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Bg))[0];
        TextureData background = tried[first.seq];
        Assert.False(background.IsResident);
        rig.Items.ClickItem(first);
        rig.Host.Step(2);
        Assert.True(background.IsResident);
        Assert.Equal(firstBackground, background.Pixels);
        Assert.Contains(Parts(rig), p => p.sp?.Texture == background);
    }

    [Fact]
    public void PicturesTakenOffStayOnlyInsideTheBudgetWhateverTheirSize()
    {
        using var rig = new MainScreenRig();
        PictureBudget budget = rig.Host.Runtime.Resources.Pictures;
        // Backgrounds are a screen each: tried one after another, the last few taken off would
        // take more than the budget if they were kept besides it.
        foreach (KindType type in new[] { KindType.Bg, KindType.Hat })
        {
            foreach (CatPartsItem item in rig.Db.GetListCatPartsItem(rig.ListedKinds.Single(k => k.catPartsKindType == type)))
            {
                rig.Items.ClickItem(item);
                rig.Host.Step(2);
                rig.CloseAlerts();
            }
            rig.Host.Step(3);
            Assert.True(budget.ResidentBytes <= Math.Max(budget.Bytes, budget.HeldBytes),
                $"after the {type} items {budget.ResidentBytes / 1048576.0:F1} MB of pictures stay, {budget.HeldBytes / 1048576.0:F1} MB of them shown, against a budget of {budget.Bytes / 1048576.0:F1} MB");
        }
    }

    [Fact]
    public void APressOnAnItemsCellBringsItsPictureBackBeforeTheTapEnds()
    {
        using var rig = new MainScreenRig();
        PictureBudget budget = rig.Host.Runtime.Resources.Pictures;
        budget.Bytes = 0;
        budget.KeptRecent = 0;
        rig.TapKind(rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Bg).seq);
        rig.Host.Step();
        TavrinDressUp.MainScreen.ItemContent first = rig.Items.Cells[2];
        first.GetComponent<Engine.UI.Button>()!.Press();
        rig.Host.Step(2);
        TextureData background = Parts(rig).Single(p => p.catPartsItemSeq == first.catPartsItem!.seq).sp!.Texture;
        rig.Items.Cells[3].GetComponent<Engine.UI.Button>()!.Press();
        Assert.True(rig.Host.RunUntil(() => !background.IsResident, 10), "the background taken off was never let go");

        Microsoft.Xna.Framework.Vector3[] corners = first.GetComponent<Engine.UI.RectTransform>()!.GetWorldCorners();
        var at = new Microsoft.Xna.Framework.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        rig.Host.PointerMove(at.X, at.Y);
        rig.Host.PointerDown(at.X, at.Y);
        rig.Host.Step();
        // Still pressed, nothing worn yet, and the picture is on its way back.
        Assert.DoesNotContain(Parts(rig), p => p.catPartsItemSeq == first.catPartsItem!.seq);
        Assert.True(background.IsResident);
        rig.Host.PointerUp(at.X, at.Y);
        rig.Host.Step(2);
        Assert.Same(background, Parts(rig).Single(p => p.catPartsItemSeq == first.catPartsItem!.seq).sp!.Texture);
    }

    private static IEnumerable<CatParts> Parts(MainScreenRig rig) =>
        new[] { rig.Main.goCat!, rig.Main.goBg! }
            .SelectMany(stage => stage.SelfAndDescendants())
            .Where(o => !o.IsDestroyed)
            .Select(o => o.GetComponent<CatParts>())
            .OfType<CatParts>();
}
