/*
 * Drags, scrolls and keys the secret gallery through its pages and checks where the row comes to
 * rest. A test first calls OpenGallery, which gives the player a chosen set of secrets and fills
 * the pager field; the empty gallery is opened by its own test instead. Page n is at rest when the
 * row's X is −n × 540, so position, X and the two arrows are checked together. Drag also waits for
 * the glide to finish, while the test of the glide itself drives the host directly to see the
 * frames between.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Secrets;
using TavrinDressUp.Tests.MainScreen;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Secrets;

/// <summary>The gallery's pager, dragged with the mouse in a real run at 540 × 960 (a page is 540 pixels).</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class SwipePagerTests : IDisposable
{
    private const float PAGE = 540f;
    /// <summary>
    /// Half of the 960-pixel height, so the pointer stays over the row.
    /// </summary>
    private const float Y = 480f;

    private readonly MainScreenRig rig = new();
    /// <summary>
    /// Null until a gallery is open; X, Arrows and Drag must not be used before that.
    /// </summary>
    private SwipePager pager = null!;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The secrets are set first because the gallery makes its pages from the player's list as it
    /// opens. The Step lets the pager lay itself out before it is measured.
    /// </summary>
    private void OpenGallery(params int[] secretSeqs)
    {
        rig.Collect(secretSeqs);
        rig.Main.ShowSecretGalleryView();
        rig.Host.Step();
        pager = rig.Open<SwipePager>().Single();
    }

    private float X => pager.GameObject.Position.X;

    private (bool Left, bool Right) Arrows => (pager.goLeftArrow!.ActiveSelf, pager.goRightArrow!.ActiveSelf);

    // A drag by this many pixels (positive: to the right), then the glide to its end.
    private void Drag(float dx, float from = PAGE / 2)
    {
        // Moves the start so that both ends of the drag stay on the screen. A drag of +486 starts
        // at min(270, 53) = 53 and ends at 539; one of −486 starts at max(270, 487) = 487 and ends
        // at 1.
        float start = dx > 0 ? Math.Min(from, PAGE - dx - 1) : Math.Max(from, -dx + 1);
        rig.Host.Drag(new Vector2(start, Y), new Vector2(start + dx, Y), 8);
        // A tenth of a second beyond the easing time, so the row is at rest when the caller looks.
        rig.Host.RunSeconds(pager.easing + 0.1f);
    }

    [Fact]
    public void ThePagesStandOneScreenApartEachShowingItsSecretsGift()
    {
        OpenGallery(1, 2, 3);
        List<Secret> secrets = rig.Db.GetListUserSecret();
        List<GameObject> pages = pager.GameObject.Children.ToList();
        Assert.Equal(3, pager.count);
        // The last page lies (3 − 1) × 540 = 1080 pixels along the row.
        Assert.Equal((PAGE, 2 * PAGE), (pager.resizeWidthPage, pager.lastX));
        Assert.Equal(0f, X);
        for (int i = 0; i < pages.Count; i++)
        {
            SecretGalleryContent page = pages[i].GetComponent<SecretGalleryContent>()!;
            Assert.Equal(secrets[i].seq, page.secret!.seq);
            // Centred on the screen once the row has moved i pages left.
            Vector3[] corners = pages[i].GetComponent<TavrinDressUp.Engine.UI.RectTransform>()!.GetWorldCorners();
            Assert.Equal(PAGE / 2 + i * PAGE, (corners[0].X + corners[2].X) / 2, 1);
        }
        Assert.Equal((false, true), Arrows);
    }

    /// <summary>The wheel over the row and the arrow keys turn a page each, never past an end; a question on top keeps the keys.</summary>
    [Fact]
    public void TheWheelAndTheArrowKeysTurnOnePageAtATime()
    {
        OpenGallery(1, 2, 3);
        void Then(int page)
        {
            rig.Host.RunSeconds(pager.easing + 0.1f);
            Assert.Equal((page, -page * PAGE), (pager.position, X));
            Assert.Equal((page != 0, page != 2), Arrows);
        }
        // A wheel turn of −1 goes forward and +1 goes back.
        rig.Host.Wheel(-1, new Vector2(PAGE / 2, Y));
        Then(1);
        rig.Host.PressKey(Microsoft.Xna.Framework.Input.Keys.Right);
        Then(2);
        // Already on the last of three pages, so this press must change nothing.
        rig.Host.PressKey(Microsoft.Xna.Framework.Input.Keys.Right);
        Then(2);
        rig.Host.Wheel(1, new Vector2(PAGE / 2, Y));
        Then(1);
        rig.Host.PressKey(Microsoft.Xna.Framework.Input.Keys.Left);
        Then(0);
        rig.Host.Wheel(1, new Vector2(PAGE / 2, Y));
        Then(0);

        // The row is on page 0, where Right would otherwise turn to page 1; staying there shows
        // that the alert holds the keys back.
        TavrinDressUp.Shell.AlertViewController.Show(rig.Main.GameObject, "?", null);
        rig.Host.Step();
        rig.Host.PressKey(Microsoft.Xna.Framework.Input.Keys.Right);
        Then(0);
    }

    /// <summary>
    /// The threshold is 0.2 × 540 = 108 pixels and counts as reached at exactly that distance; 0.19
    /// gives 102.6 and falls short.
    /// </summary>
    [Theory]
    [InlineData(-0.19f, 0)] // short of a fifth of a page: it springs back
    [InlineData(-0.20f, 1)]
    [InlineData(-0.60f, 1)] // one page per drag, however far
    public void ADragLeftTurnsAPageFromAFifthOfItsWidth(float share, int page)
    {
        OpenGallery(1, 2, 3);
        Drag(share * PAGE);
        Assert.Equal(page, pager.position);
        Assert.Equal(-page * PAGE, X);
        Assert.Equal(-page * PAGE, pager.panelLocation.X);
        Assert.Equal((page != 0, true), Arrows);

        // And back again, by the same rule.
        Drag(0.19f * PAGE);
        Assert.Equal(page, pager.position);
        // Page 1 turns back to 0 here, while in the case that never left page 0 the row has
        // nowhere to go and returns to its place.
        Drag(0.20f * PAGE);
        Assert.Equal((0, 0f), (pager.position, X));
    }

    [Fact]
    public void LongDragsPastEitherEndKeepTheEndPage()
    {
        OpenGallery(1, 2, 3);
        Drag(0.9f * PAGE);
        Assert.Equal((0, 0f, (false, true)), (pager.position, X, Arrows));

        // Two drags are needed to reach the third page, as one drag turns a single page at most.
        Drag(-0.5f * PAGE);
        Drag(-0.5f * PAGE);
        Assert.Equal((2, -2 * PAGE, (true, false)), (pager.position, X, Arrows));
        Drag(-0.9f * PAGE);
        Assert.Equal((2, -2 * PAGE, (true, false)), (pager.position, X, Arrows));
        Assert.Equal(-pager.lastX, pager.panelLocation.X);
    }

    /// <summary>
    /// With one page the first is also the last, so even 486 pixels, far over the threshold, turn
    /// nothing in either direction.
    /// </summary>
    [Theory]
    [InlineData(-0.9f)]
    [InlineData(0.9f)]
    [InlineData(-0.1f)]
    public void OnePageKeepsBothArrowsHiddenAndEveryDragEndsBackHome(float share)
    {
        OpenGallery(1);
        Assert.Equal((false, false), Arrows);
        Drag(share * PAGE);
        Assert.Equal((0, 0f, (false, false)), (pager.position, X, Arrows));
    }

    [Fact]
    public void TheGlideEasesInAndOutAndLandsExactlyOnItsPage()
    {
        OpenGallery(1, 2, 3);
        // 270 − 162 = 108, which leaves 540 − 162 = 378 pixels for the glide.
        float release = 270f - 0.3f * PAGE;
        rig.Host.Drag(new Vector2(270, Y), new Vector2(release, Y), 8);
        var xs = new List<float> { X };
        for (int i = 0; i < 40; i++)
        {
            rig.Host.Step();
            xs.Add(X);
        }
        // Movement per frame, positive to the left. The still frames after landing give zero and
        // are dropped, so the count is the length of the glide.
        List<float> steps = xs.Zip(xs.Skip(1), (a, b) => a - b).Where(d => d != 0).ToList();
        Assert.Equal(-PAGE, xs[^1]);
        Assert.All(steps, d => Assert.True(d > 0, "the row went back on itself"));
        // Half a second at 60 frames a second: some thirty frames, slow at both ends.
        Assert.InRange(steps.Count, 28, 31);
        float middle = steps[steps.Count / 2];
        Assert.True(steps[0] < middle / 3 && steps[^1] < middle / 3, string.Join(" ", steps));
        // A smooth ease in and out peaks at 1.5 times its mean speed: with half a second of
        // easing, 1.5 × 378 / 0.5 / 60 = 18.9 pixels a frame, compared here in whole pixels.
        Assert.Equal(1.5f * (PAGE - 0.3f * PAGE) / pager.easing / 60f, steps.Max(), 0);
    }

    [Fact]
    public void AnEmptyGalleryMakesNoPageAndHidesBothArrows()
    {
        rig.Collect();
        Assert.Empty(rig.Db.GetListUserSecret());
        // Opened through the controller itself, so the gallery is built even though the player's
        // list is empty.
        SecretGalleryViewController.Show(rig.Main.GameObject);
        rig.Host.Step();
        pager = rig.Open<SwipePager>().Single();
        Assert.Equal(0, pager.count);
        Assert.Empty(pager.GameObject.Children);
        Assert.Equal((false, false), Arrows);
    }
}
