/*
 * Opens the text settings popup on a bare canvas and checks that colour, size and weight are shown
 * from the preferences and written back on a tap. The constructor puts the preferences and a small
 * text table into the host's services and registers the layouts the popup is built from. Tests set
 * stored values first, then open the popup, tap through the host's input and compare sprite names
 * with the expected paths. Pictures exist only after AddPictures, which lets one test cover the
 * plain colour swatches shown without them.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Shell;

public sealed class TextSettingViewTests : IDisposable
{
    /// <summary>
    /// Index 0 is small, 1 medium and 2 large, the same numbers that are stored under the font size
    /// key; sizeOff keeps the same order.
    /// </summary>
    private static readonly string[] sizeOn = [TextSettingLayouts.SIZE_S_ON, TextSettingLayouts.SIZE_M_ON, TextSettingLayouts.SIZE_L_ON];
    private static readonly string[] sizeOff = [TextSettingLayouts.SIZE_S_OFF, TextSettingLayouts.SIZE_M_OFF, TextSettingLayouts.SIZE_L_OFF];

    private readonly TempFolder temp = new();
    private readonly HeadlessHost host;
    private readonly Preferences prefs;
    private readonly GameObject screen;
    /// <summary>
    /// Counts the calls of the callback that Open passes, so a test can also prove that no colour
    /// was reported.
    /// </summary>
    private int colorPicks;

    public TextSettingViewTests()
    {
        // An assets folder of its own: the game's pictures are only there when a test adds them.
        host = new HeadlessHost(temp.Combine("assets"));
        // The file does not exist yet, so each test starts without stored settings and sees the
        // popup's defaults unless it sets a value before opening.
        prefs = new Preferences(temp.Combine("prefs.json"));
        host.Runtime.Services.Set(prefs);
        host.Runtime.Services.Set(LocalizationTable.Parse("Key,English\nTexts.Ok,OK\n"));
        PopupLayouts.Register(host.Runtime);
        TextSettingLayouts.Register(host.Runtime);
        screen = new GameObject("MainCanvas");
        screen.AddComponent<Canvas>();
        // Lets the canvas come alive before a popup is put on it.
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    /// <summary>Puts a picture under every path the popup loads; without this call the pictures are missing.</summary>
    private void AddPictures()
    {
        // Twelve colours with two pictures each give 24 paths; the six size pictures and two
        // switch pictures below bring the total to 32. The index counts from 0 while the file
        // names count from 1, so index 0 gives "UI/txt_color_001_n".
        IEnumerable<string> colors = Enumerable.Range(0, 12).SelectMany(i => new[]
        {
            TextSettingColorLayer.SpritePath(TextSettingColorLayer.SPRITE_NORMAL_FORMAT, i),
            TextSettingColorLayer.SpritePath(TextSettingColorLayer.SPRITE_SELECTED_FORMAT, i),
        });
        foreach (string path in colors.Concat(sizeOn).Concat(sizeOff).Append(SettingLayouts.SWITCH_ON).Append(SettingLayouts.SWITCH_OFF))
        {
            // The path doubles as the sprite's name, which is what lets the tests recognise a
            // picture by comparing names. One pixel of four bytes is enough, as nothing looks at
            // the image itself.
            host.Runtime.Resources.Add(path, new Sprite(path, new TextureData(1, 1, new byte[4])));
        }
    }

    /// <summary>
    /// The pictures are added before Show so that the popup finds them when it loads. The 30 steps,
    /// half a second, give it time to open before a test taps it.
    /// </summary>
    private TextSettingViewController Open()
    {
        AddPictures();
        TextSettingViewController popup = TextSettingViewController.Show(screen, () => colorPicks++);
        host.Step(30);
        return popup;
    }

    private void Tap(GameObject target)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre: (100, 200) and
        // (300, 260) give a tap at (200, 230).
        Vector3[] c = target.GetComponent<RectTransform>()!.GetWorldCorners();
        host.Tap((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>
    /// Names in the order small, medium, large, to be compared with SizeSelected; an image without
    /// a sprite gives null and so fails the comparison.
    /// </summary>
    private static string?[] Sizes(TextSettingViewController p) =>
        [p.imageTextSettingFontSizeS!.Sprite?.Name, p.imageTextSettingFontSizeM!.Sprite?.Name, p.imageTextSettingFontSizeL!.Sprite?.Name];

    /// <summary>
    /// The expected names when one button is lit: SizeSelected(1) gives small off, medium on, large
    /// off.
    /// </summary>
    private static string[] SizeSelected(int shown) => [.. Enumerable.Range(0, 3).Select(i => i == shown ? sizeOn[i] : sizeOff[i])];

    /// <summary>
    /// Returned in hierarchy order, which the tests use as the colour index when they tap the
    /// button at a given position.
    /// </summary>
    private static List<ButtonTextSettingColor> Colors(TextSettingViewController p) => p.GameObject.GetComponentsInChildren<ButtonTextSettingColor>();

    /// <summary>The colour buttons that show their chosen picture.</summary>
    private static int[] ChosenColors(TextSettingViewController p) =>
        [.. Colors(p).Where(b => b.spriteP != null && b.image!.Sprite == b.spriteP).Select(b => b.index)];

    [Fact]
    public void OnFirstUseColourZeroBoldAndLargeAreChosen()
    {
        TextSettingViewController popup = Open();
        Assert.Equal([0], ChosenColors(popup));
        Assert.Equal(SettingLayouts.SWITCH_ON, popup.imageTextSettingBold!.Sprite?.Name);
        Assert.Equal(SizeSelected(2), Sizes(popup));
        Assert.Equal(PopupLayouts.CAT_POPUP_TAG, popup.GameObject.Tag);

        // Picking the colour shown as chosen writes the key all the same.
        Tap(Colors(popup)[0].GameObject);
        // The default of -1 tells a missing key from a stored 0, so this proves that the tap wrote
        // the value and that the callback ran once.
        Assert.Equal((0, 1), (prefs.GetInt(CatalogPreferences.TEXT_SETTING_COLOR_INDEX, -1), colorPicks));
    }

    [Fact]
    public void TheRowHasTwelveButtonsInOrderWithTheirNumberedPictures()
    {
        List<ButtonTextSettingColor> buttons = Colors(Open());
        Assert.Equal(Enumerable.Range(0, 12), buttons.Select(b => b.index));
        Assert.Equal(("UI/txt_color_001_n", "UI/txt_color_001_p"), (buttons[0].spriteN?.Name, buttons[0].spriteP?.Name));
        Assert.Equal(("UI/txt_color_012_n", "UI/txt_color_012_p"), (buttons[11].spriteN?.Name, buttons[11].spriteP?.Name));
        // With their pictures there, the stand-in colour dots stay hidden.
        Assert.All(buttons, b => Assert.False(b.imageSwatch!.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 0)] // a stray stored size shows as small
    [InlineData(-1, 0)]
    public void TheStoredSizeSelectsOneButton(int stored, int shown)
    {
        prefs.SetInt(CatalogPreferences.TEXT_SETTING_FONT_SIZE, stored);
        TextSettingViewController popup = Open();
        // The field keeps the number as stored, even 7 or -1; only the choice of the lit button
        // falls back to small.
        Assert.Equal(stored, popup.textSettingFontSize);
        Assert.Equal(SizeSelected(shown), Sizes(popup));
    }

    [Fact]
    public void SizeAndWeightAreStoredAtOnceAndNeverReportAColour()
    {
        // Starts with the switch off, against the default of on, so the first tap below must store
        // 1 and the second 0.
        prefs.SetInt(CatalogPreferences.TEXT_SETTING_BOLD, 0);
        TextSettingViewController popup = Open();
        Assert.Equal(SettingLayouts.SWITCH_OFF, popup.imageTextSettingBold!.Sprite?.Name);
        // The closing "M" steps back down from large, so a smaller size chosen after a larger one
        // is covered too.
        foreach ((string name, int value) in new[] { ("S", 0), ("M", 1), ("L", 2), ("M", 1) })
        {
            Tap(popup.GameObject.Find("Content/FontSizeRow/FontSize" + name)!);
            Assert.Equal(value, prefs.GetInt(CatalogPreferences.TEXT_SETTING_FONT_SIZE, -1));
            Assert.Equal(SizeSelected(value), Sizes(popup));
        }
        GameObject bold = popup.imageTextSettingBold.GameObject;
        foreach ((int stored, string shown) in new[] { (1, SettingLayouts.SWITCH_ON), (0, SettingLayouts.SWITCH_OFF) })
        {
            Tap(bold);
            Assert.Equal(stored, prefs.GetInt(CatalogPreferences.TEXT_SETTING_BOLD, -1));
            Assert.Equal(shown, popup.imageTextSettingBold.Sprite?.Name);
        }
        Assert.Equal(0, colorPicks);
        // The key must be absent, not merely hold a default, because no colour was tapped.
        Assert.False(prefs.HasKey(CatalogPreferences.TEXT_SETTING_COLOR_INDEX));
    }

    [Fact]
    public void PickingAColourStoresItRedrawsTheRowThenTellsTheCallerAndStaysOpen()
    {
        prefs.SetInt(CatalogPreferences.TEXT_SETTING_COLOR_INDEX, 3);
        AddPictures();
        // Declared ahead of Show because the callback reads it. The callback runs only on a tap,
        // by which time the variable has been assigned.
        TextSettingViewController? popup = null;
        var told = new List<int[]>();
        // Records which colours look chosen at the moment of the call, so the order of redrawing
        // and telling can be checked afterwards.
        popup = TextSettingViewController.Show(screen, () => told.Add(ChosenColors(popup!)));
        host.Step(30);
        Assert.Equal([3], ChosenColors(popup));

        List<ButtonTextSettingColor> buttons = Colors(popup);
        Tap(buttons[7].GameObject);
        Assert.Equal(7, prefs.GetInt(CatalogPreferences.TEXT_SETTING_COLOR_INDEX));
        Assert.Equal([7], Assert.Single(told)); // the row was redrawn before the caller heard
        Assert.Equal([7], ChosenColors(popup));
        Assert.False(popup.GameObject.IsDestroyed);
        Tap(buttons[7].GameObject); // the chosen one again: the caller hears it again
        Assert.Equal(2, told.Count);
    }

    [Fact]
    public void WithoutItsPicturesAColourButtonShowsItsColour()
    {
        // Goes round Open on purpose: Open would add the pictures, and this test needs them
        // missing.
        TextSettingViewController popup = TextSettingViewController.Show(screen, null);
        host.Step(30);
        List<ButtonTextSettingColor> buttons = Colors(popup);
        // Compares the whole row in order, so the swatch at index i must have the colour at index
        // i of the array.
        Assert.Equal(CatInfo.arrayTextColor, buttons.Select(b => b.imageSwatch!.Color));
        Assert.All(buttons, b => Assert.True(b.imageSwatch!.GameObject.ActiveSelf));
        Tap(buttons[4].GameObject); // no callback given: nothing to run, no harm
        Assert.Equal(4, prefs.GetInt(CatalogPreferences.TEXT_SETTING_COLOR_INDEX));
    }
}
