/*
 * Builds the real main screen in a test rig and measures the texts it lays out. One test opens
 * panels, popups and notes over each other, steps the host once and holds each interface text's
 * font size to the shared minimum. The other switches the slot strip through the listed languages
 * and compares the room each text wants with the rectangle it has. Both put the strip on page 999
 * before measuring.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>No text of the interface is smaller than the item cells' labels, and the slot strip's texts fit their places in every language.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class TextSizeTests
{
    /// <summary>
    /// Each name is assigned to the localization table's current language, so it must be spelled as
    /// the table knows it. The list is kept by hand: a language added to the table is not measured
    /// until it is named here.
    /// </summary>
    private static readonly string[] languages = ["English", "Korean", "Japanese", "Portuguese", "Russian", "Spanish", "ChineseTraditional"];

    // The player's own texts on the stage are not the interface's: their size is the player's.
    private static List<UIText> InterfaceTexts(MainScreenRig rig) =>
        rig.Host.Runtime.Scenes.AllRoots().Where(r => r != rig.Main.goCat)
            .SelectMany(r => r.GetComponentsInChildren<UIText>(includeInactive: true))
            .Where(t => t.GameObject.GetComponentInParent<TavrinDressUp.Stage.Cat>() == null)
            .ToList();

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving "Root/Panel/Label"; it serves
    /// failure messages only.
    /// </summary>
    private static string PathOf(GameObject go) => go.Parent == null ? go.Name : PathOf(go.Parent) + "/" + go.Name;

    [Fact]
    public void NoTextOfTheScreensPopupsSlotsOrNotesIsSmallerThanTheNewTag()
    {
        using var rig = new MainScreenRig();
        MainCanvas main = rig.Main;
        rig.TapKind((int)KindType.Text); // the text tools, and items with the new tag
        main.ShowCatSlotLayer(true);
        main.InputCatSlotPage("999"); // four-digit slot numbers
        main.LoadCatSlot(); // the note for an empty slot
        main.ShowSettingView();
        main.ShowMoreGameView();
        main.ShowSecretView(null);
        main.ShowAlertViewInitializationMain();
        rig.Host.Step();

        List<UIText> texts = InterfaceTexts(rig);
        // A check over a list passes for whatever is missing from it, so these two lines first
        // prove that the slot strip and the note were really collected.
        Assert.Contains(texts, t => t.GameObject.Name == "PageCaption");
        Assert.Contains(texts, t => t.GameObject.GetComponentInParent<ToastViewController>() != null);
        Assert.All(texts, t => Assert.True(t.FontSize >= UiStyle.SMALLEST_TEXT_SIZE, $"{PathOf(t.GameObject)} \"{t.Text}\" is drawn at {t.FontSize}"));
    }

    [Fact]
    public void TheSlotStripsCaptionLabelsAndNumbersFitTheirPlacesInEveryLanguage()
    {
        using var rig = new MainScreenRig();
        rig.Main.ShowCatSlotLayer(true);
        rig.Main.InputCatSlotPage("999");
        rig.Host.Step();
        LocalizationTable table = rig.Host.Runtime.Services.Require<LocalizationTable>();
        GameObject strip = rig.Main.goCatSlotLayer!;
        RectTransform header = strip.Find("CatSlotStrip/Header")!.GetComponent<RectTransform>()!;
        RectTransform prev = header.GameObject.FindChild("ButtonPrev")!.GetComponent<RectTransform>()!;
        var faults = new List<string>();
        foreach (string language in languages)
        {
            // The step and the layout pass must follow the switch, so that the sizes read below
            // belong to this language.
            table.CurrentLanguage = language;
            rig.Host.Step();
            rig.Host.Runtime.Ui.LayoutAll();
            foreach (UIText text in strip.GetComponentsInChildren<UIText>())
            {
                RectTransform rect = text.RectTransform;
                // Half a unit of slack absorbs rounding: in a width of 100, a text of 100.4 passes
                // and one of 100.6 is a fault. Faults are gathered, so one run reports all
                // languages.
                if (text.PreferredWidth > rect.Size.X + 0.5f || text.PreferredHeight > rect.Size.Y + 0.5f)
                {
                    faults.Add($"{language}: \"{text.Text}\" ({text.PreferredWidth:0} x {text.PreferredHeight:0}) overflows {PathOf(text.GameObject)} ({rect.Size.X:0} x {rect.Size.Y:0})");
                }
            }
            // The caption, right-aligned before the left arrow, stays on the header and off the arrow.
            UIText caption = header.GameObject.FindChild("PageCaption")!.GetComponent<UIText>()!;
            // Corner 2 lies on the right edge. With that edge at 500 and a caption 200 units wide
            // at scale 0.5, the text starts at 400.
            float captionLeft = caption.RectTransform.GetWorldCorners()[2].X - caption.PreferredWidth * ScaleOf(caption.RectTransform);
            if (captionLeft < header.GetWorldCorners()[0].X || caption.RectTransform.GetWorldCorners()[2].X > prev.GetWorldCorners()[0].X)
            {
                faults.Add($"{language}: the caption \"{caption.Text}\" leaves its place before the arrow");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Screen pixels per canvas unit of a rectangle.
    private static float ScaleOf(RectTransform rect)
    {
        // A rectangle 200 units wide that spans 100 pixels gives 0.5; its width must not be zero.
        Microsoft.Xna.Framework.Vector3[] c = rect.GetWorldCorners();
        return (c[2].X - c[0].X) / rect.Size.X;
    }
}
