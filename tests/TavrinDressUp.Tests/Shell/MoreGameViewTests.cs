/*
 * Runs the popup that lists other games on a headless host, with simulated frames, taps, wheel
 * turns and drags. The constructor registers the texts, the layouts and an address opener that
 * only records, then builds the canvas. Each test calls Games first, because the view builds its
 * cells from the manager's settings, then shows the view and steps the host through its opening.
 * Choosing a cell puts an alert inside the view, and that alert's OK button leads to the opener,
 * so the recorded list tells whether a page was asked for.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Shell;

/// <summary>
/// GameManager is reached through a static Instance, and xUnit runs the classes of one collection
/// one after another, so no two of them hold a manager at the same time.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class MoreGameViewTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameObject screen;
    private readonly GameManager manager;
    private readonly List<string> opened = new();

    public MoreGameViewTests()
    {
        host.Runtime.Services.Set(LocalizationTable.Parse("Key,English\nTexts.Ok,OK\nTexts.Cancel,Cancel\nTexts.MoreGameMessage,Visit this game's page?\n"));
        PopupLayouts.Register(host.Runtime);
        MoreGameLayouts.Register(host.Runtime);
        manager = new GameObject("GameManager").AddComponent<GameManager>();
        // Stands in for the browser: it notes the address and returns true, which counts as
        // opened.
        host.Runtime.Services.Set(new AddressOpener(address =>
        {
            opened.Add(address);
            return true;
        }));
        screen = new GameObject("MainCanvas");
        screen.AddComponent<Canvas>();
        host.Step();
    }

    public void Dispose()
    {
        // Destroying the manager clears the static Instance. If it stayed, the next test's manager
        // would be a second one and would destroy itself.
        manager.GameObject.Destroy();
        host.Dispose();
    }

    /// <summary>Games named by letters, oldest first, each with its picture and page.</summary>
    private void Games(string letters)
    {
        manager.dressUpSettings.moreGames = letters.Select(c => new DressUpSettings.MoreGameEntry { image = $"MoreGames/{c}", link = $"https://example.com/{c}" }).ToList();
        foreach (char c in letters)
        {
            // The path has to equal the entry's image for the cell to find its picture. The sprite
            // itself is named by the bare letter, which the order test reads back.
            host.Runtime.Resources.Add($"MoreGames/{c}", new Sprite(c.ToString(), new TextureData(1, 1, new byte[4])));
        }
    }

    private static List<MoreGameContent> Cells(MoreGameViewController view) => view.content!.GetComponentsInChildren<MoreGameContent>();

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the centre of the rectangle.
    /// </summary>
    private static Vector2 Middle(GameObject target)
    {
        Vector3[] c = target.GetComponent<RectTransform>()!.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    private void Tap(GameObject target)
    {
        Vector2 p = Middle(target);
        host.Tap(p.X, p.Y);
    }

    /// <summary>
    /// The settings hold the oldest game first and the view turns them round: "ABC" reads C, B, A
    /// from the top. An empty list gives a view without cells.
    /// </summary>
    [Theory]
    [InlineData("ABC", "CBA")]
    [InlineData("A", "A")]
    [InlineData("", "")]
    public void TheNewestGameIsOnTop(string games, string shown)
    {
        Games(games);
        MoreGameViewController view = MoreGameViewController.Show(screen);
        // The host runs about 60 frames a second, so this is half a second, enough for the panel
        // to finish growing.
        host.Step(30);
        List<MoreGameContent> cells = Cells(view);
        Assert.Equal(shown, string.Concat(cells.Select(c => c.imagePanel!.Sprite!.Name)));
        Assert.Equal(shown.Select(c => $"https://example.com/{c}"), cells.Select(c => c.link));
        Assert.All(cells, c => Assert.Same(view.GameObject, c.controller));
        Assert.Equal(PopupLayouts.CAT_POPUP_TAG, view.GameObject.Tag);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapAsksFirstAndOnlyAYesOpensThePage(bool isConfirmed)
    {
        Games("ABC");
        MoreGameViewController view = MoreGameViewController.Show(screen);
        host.Step(30);
        // The first cell is the newest game, C, which is why a yes must open the page of C.
        Tap(Cells(view)[0].GameObject);
        AlertViewController question = Assert.Single(view.GameObject.GetComponentsInChildren<AlertViewController>());
        Assert.Equal("Visit this game's page?", question.messageLabel!.Text);
        Assert.Empty(opened);
        // The question grows in as well, so its buttons reach their final places only after some
        // frames.
        host.Step(30);
        Tap((isConfirmed ? question.okButton : question.cancelButton)!.GameObject);
        Assert.True(question.GameObject.IsDestroyed);
        Assert.False(view.GameObject.IsDestroyed);
        Assert.Equal(isConfirmed ? ["https://example.com/C"] : [], opened);
    }

    [Fact]
    public void AGamesPageNoBrowserCanOpenIsSaidWithItsAddress()
    {
        Games("A");
        // Replaces the recording opener from the constructor; false means that the page could not
        // be opened.
        host.Runtime.Services.Set(new AddressOpener(_ => false));
        MoreGameViewController view = MoreGameViewController.Show(screen);
        host.Step(30);
        Cells(view)[0].OpenLink();
        AlertViewController question = view.GameObject.GetComponentInChildren<AlertViewController>()!;
        host.Step(30);
        Tap(question.okButton!.GameObject);

        // Single also proves that the question has gone: the message with the address is the one
        // alert left in the view.
        AlertViewController said = Assert.Single(view.GameObject.GetComponentsInChildren<AlertViewController>());
        Assert.Contains("https://example.com/A", said.messageLabel!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ClosingTheListTakesAnOpenQuestionWithIt()
    {
        Games("AB");
        MoreGameViewController view = MoreGameViewController.Show(screen);
        host.Step(30);
        Cells(view)[1].OpenLink();
        AlertViewController question = view.GameObject.GetComponentInChildren<AlertViewController>()!;
        Tap(view.GameObject.Find("Content/PlayButton")!); // under the question: it takes the tap
        Assert.False(view.GameObject.IsDestroyed);
        // Called directly because a tap cannot reach the button through the question. The question
        // is a child of the view, so it is destroyed along with it and no address is opened.
        view.ClickPlay();
        Assert.True(question.GameObject.IsDestroyed);
        Assert.Empty(opened);
    }

    [Fact]
    public void TheListOnlyScrollsOnceThePanelHasGrown()
    {
        // The last check needs content that can move, and eight entries make the list long enough.
        Games("ABCDEFGH");
        MoreGameViewController view = MoreGameViewController.Show(screen);
        ScrollRect scroll = view.GameObject.GetComponentInChildren<ScrollRect>()!;
        RectTransform content = view.content!.GetComponent<RectTransform>()!;
        host.Step(10); // still growing
        Assert.False(scroll.Vertical);
        float start = content.AnchoredPosition.Y;
        // Wheel and drag are both tried while Vertical is false, and neither may shift the
        // content.
        host.Wheel(-3, Middle(scroll.GameObject));
        Assert.Equal(start, content.AnchoredPosition.Y);
        host.Drag(Middle(scroll.GameObject), Middle(scroll.GameObject) + new Vector2(0, 150), frames: 4);
        Assert.Equal(start, content.AnchoredPosition.Y);

        // Added to the ten frames already run, the full opening time takes the panel past the end
        // of its growth.
        host.RunSeconds(PopupContent.OPEN_SECONDS);
        Assert.True(scroll.Vertical);
        // The same wheel turn as before now moves the content, so it was the switched-off
        // scrolling that held it still earlier, not a missed position.
        host.Wheel(-3, Middle(scroll.GameObject));
        Assert.NotEqual(start, content.AnchoredPosition.Y);
    }
}
