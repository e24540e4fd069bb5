/*
 * Changes the language of a running main screen and compares what its texts then say with the
 * LocalizationTable's own entries. The slot layer and the item grid are filled before the change,
 * so texts already made have to follow it; the refusal alert is raised afterwards. A second test
 * needs no screen: it loads the table from its CSV file and asks Cat for the refusal's wording
 * directly. The lookup helpers find objects by name, depth first.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>A language chosen in the settings shows at once in every text on the main screen, without a restart.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class LanguageChangeTests
{
    /// <summary>
    /// Takes the first text found under the named object, so a caption must come before any other
    /// text there.
    /// </summary>
    private static string LabelOf(GameObject root, string name) =>
        Descendant(root, name).GetComponentsInChildren<UIText>().First().Text;

    /// <summary>
    /// A missing name throws with both names in the message, which says more than a null reference
    /// later on.
    /// </summary>
    private static GameObject Descendant(GameObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => TryDescendant(c, name)).FirstOrDefault(d => d != null)
            ?? throw new InvalidOperationException($"no {name} under {root.Name}");

    private static GameObject? TryDescendant(GameObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => TryDescendant(c, name)).FirstOrDefault(d => d != null);

    [Theory]
    [InlineData("Japanese")]
    [InlineData("Russian")]
    public void TheSlotLabelsTheNewTagAndTheRefusalFollowTheLanguage(string language)
    {
        using var rig = new MainScreenRig();
        LocalizationTable table = rig.Host.Runtime.Services.Require<LocalizationTable>();
        rig.TapKind((int)KindType.Eye); // two of the eyes are new
        rig.Main.ShowCatSlotLayer(true);
        rig.Host.Step();
        // The layer is opened before the language changes: opened afterwards, its labels could be
        // right without ever having been updated.
        GameObject slots = rig.Main.goCatSlotLayer!;

        table.CurrentLanguage = language;
        rig.Host.Step();

        Assert.Equal(
            [table.Get("Texts.SlotSave"), table.Get("Texts.SlotLoad"), table.Get("Texts.SlotDeleteAll"), table.Get("Texts.SlotPage")],
            [LabelOf(slots, "ButtonSave"), LabelOf(slots, "ButtonLoad"), LabelOf(slots, "ButtonDeleteAll"), LabelOf(slots, "PageCaption")]);
        rig.Main.ShowCatSlotLayer(false);
        rig.Host.Step();

        // Every shown "new" tag reads the word of the language (the catalog marks some items new).
        List<UIText> tags = rig.Host.Runtime.FindBehaviours<ItemContent>()
            .Where(c => c.goNew is { ActiveInHierarchy: true }).Select(c => c.goNew!.GetComponentsInChildren<UIText>().Single()).ToList();
        // Assert.All passes on an empty list, so without this the tag checks could succeed with no
        // tag on show.
        Assert.NotEmpty(tags);
        Assert.All(tags, t => Assert.Equal(table.Get(MainScreenLayouts.NEW_BADGE_KEY), t.Text));
        // The tag is as wide as its word: the word fits inside it.
        Assert.All(tags, t => Assert.True(t.PreferredWidth <= t.GameObject.Parent!.GetComponent<RectTransform>()!.Size.X - 30,
            $"'{t.Text}' is {t.PreferredWidth} wide in a tag {t.GameObject.Parent!.GetComponent<RectTransform>()!.Size.X} wide"));
        // Shows that the language really has its own word; otherwise tags stuck on the English one
        // would pass the comparison above.
        Assert.NotEqual("NEW", table.Get(MainScreenLayouts.NEW_BADGE_KEY));

        CatPartsKind hat = rig.ListedKinds.Single(k => k.catPartsKindType == KindType.Hat);
        // Listing the hat's seq here makes the kind a blocked one, so the tap must bring the
        // refusal as the sole alert.
        CatInfo.hashtableRemoveCatPartsKindSeq[hat.seq] = hat.seq;
        rig.TapKind(hat.seq);
        Assert.Equal([table.Get(Cat.BLOCKED_KIND_KEY)], rig.Alerts());
    }

    [Fact]
    public void TheRefusalKeepsItsOwnWordingInKoreanAndWithoutATable()
    {
        LocalizationTable table = LocalizationTable.Load(Path.Combine(AppContext.BaseDirectory, "assets", "localization", "Localization.csv"));
        table.CurrentLanguage = "Korean";
        Assert.Equal(Cat.BLOCKED_KIND_MESSAGE, Cat.BlockedKindMessage(table));
        Assert.Equal(Cat.BLOCKED_KIND_MESSAGE, Cat.BlockedKindMessage(null));
        table.CurrentLanguage = "English";
        // English must differ, which proves that the table is consulted and that the Korean match
        // is not just the built-in message returned regardless.
        Assert.NotEqual(Cat.BLOCKED_KIND_MESSAGE, Cat.BlockedKindMessage(table));
    }
}
