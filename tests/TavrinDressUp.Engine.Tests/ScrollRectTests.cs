/*
 * Drives a scrolling list through a headless host with drags, taps and wheel notches, and checks
 * where its content ends up. Build makes a column or a row of equal cells, lets one frame pass and
 * returns a ListScene that disposes of the host and collects the indices of tapped cells.
 * Positions given to the host are screen pixels with y pointing up, while the content's X and Y
 * are canvas units, so distances double on the way. Expected numbers follow from that factor, the
 * cell length and the size of the view.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Engine.UI.Layout;
using TavrinDressUp.Engine.UI.Scroll;

namespace TavrinDressUp.Engine.Tests;

/// <summary>
/// A 600 × 800 list in the middle of a 1080 × 1920 canvas shown at half size: on screen it spans
/// x 120…420 and y 280…680. Cells are 200 long, so one screen pixel is two canvas units.
/// </summary>
public class ScrollRectTests
{
    /// <summary>
    /// In screen pixels, unlike CELL, which is in canvas units.
    /// </summary>
    private const float VIEW_TOP = 680;
    private const float CELL = 200;

    private sealed record ListScene(HeadlessHost Host, ScrollRect Scroll, RectTransform Content, List<int> Taps) : IDisposable
    {
        /// <summary>
        /// How far a column is scrolled: 0 at the top, growing as later cells come into view, and
        /// negative when pulled past the top.
        /// </summary>
        public float Y => Content.AnchoredPosition.Y;

        /// <summary>
        /// A row moves left to show later cells, so this goes from 0 down to negative values.
        /// </summary>
        public float X => Content.AnchoredPosition.X;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// frameDuration can be varied to show that motion does not depend on the frame rate. The
    /// content's length comes from the cells, so 40 of them give 8000 units and, in a column, 8000
    /// − 800 = 7200 to scroll.
    /// </summary>
    private static ListScene Build(int cells = 40, bool isRow = false, float frameDuration = 1f / 60f)
    {
        var host = new HeadlessHost(screenSize: new Point(540, 960), frameDuration: frameDuration);
        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var root = new GameObject("List", canvas.GameObject);
        root.AddComponent<RectTransform>().SetSize(600, 800);
        root.AddComponent<Image>().Color = Color.Transparent; // catches presses between cells
        ScrollRect scroll = root.AddComponent<ScrollRect>();
        RectTransform viewport = new GameObject("Viewport", root).AddComponent<RectTransform>().Stretch();
        RectTransform content = new GameObject("Content", viewport.GameObject).AddComponent<RectTransform>();
        HorizontalOrVerticalLayoutGroup group;
        ContentSizeFitter fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        if (isRow)
        {
            // Pinned to the left edge and stretched over the height, with the pivot on the left,
            // so that X is 0 when the first cell is at the edge.
            content.Anchor(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
            group = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            group.ChildForceExpandHeight = true;
            fitter.HorizontalFit = FitMode.PreferredSize;
        }
        else
        {
            // The pivot sits on the top edge, so the content grows downwards and Y reads directly
            // as the distance scrolled.
            content.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
            group = content.GameObject.AddComponent<VerticalLayoutGroup>();
            group.ChildForceExpandWidth = true;
            fitter.VerticalFit = FitMode.PreferredSize;
        }
        // Zero here means as wide (or, in a row, as high) as the viewport along the stretched
        // axis; the fitter sets the other length.
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var taps = new List<int>();
        for (int i = 0; i < cells; i++)
        {
            var cell = new GameObject($"cell{i}", content.GameObject);
            cell.AddComponent<Image>();
            LayoutElement size = cell.AddComponent<LayoutElement>();
            size.PreferredWidth = size.PreferredHeight = CELL;
            // A copy for each pass, because the loop variable is shared by all the lambdas and
            // every cell would report the final count.
            int index = i;
            cell.AddComponent<Button>().OnClick.AddListener(() => taps.Add(index));
        }
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Vertical = !isRow;
        scroll.Horizontal = isRow;
        // Layout has to run once before a test scrolls, since the ends of the range depend on the
        // fitted content size.
        host.Step();
        return new ListScene(host, scroll, content, taps);
    }

    [Fact]
    public void AClampedListFollowsThePointerOneToOneAndNeverPassesAnEnd()
    {
        using ListScene list = Build();
        list.Scroll.MovementType = MovementType.Clamped;
        // Without inertia the list stops where the pointer lets go, so the drag distances can be
        // checked exactly.
        list.Scroll.Inertia = false;
        var seen = new List<Vector2>();
        list.Scroll.OnValueChanged.AddListener(seen.Add);

        list.Host.Drag(new Vector2(270, 400), new Vector2(270, 500), frames: 5);
        Assert.Equal(200, list.Y, 2); // 100 pixels at scale ½
        // 300 pixels down is 600 units, but only 200 are left above, so the list stops at 0 and
        // not at −400.
        list.Host.Drag(new Vector2(270, 600), new Vector2(270, 300), frames: 5);
        Assert.Equal(0, list.Y, 2);
        // Normalized 0 is the bottom and 1 the top, the reverse of the direction in which Y grows.
        list.Scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(40 * CELL - 800, list.Y, 2);
        list.Host.Drag(new Vector2(270, 300), new Vector2(270, 600), frames: 5);
        list.Host.Step(10);
        Assert.Equal(40 * CELL - 800, list.Y, 2);

        Assert.Contains(seen, v => v.Y > 0 && v.Y < 1);
        // Listeners must not see values beyond the ends either, not even for a moment during the
        // two drags that overshoot.
        Assert.All(seen, v => Assert.InRange(v.Y, 0f, 1f));
    }

    [Fact]
    public void AnElasticListGivesPastTheTopAndSpringsBackAfterRelease()
    {
        using ListScene list = Build();
        HeadlessHost host = list.Host;
        host.PointerMove(270, 400);
        host.PointerDown(270, 400);
        host.Step();
        for (int i = 1; i <= 5; i++)
        {
            // Moves in five steps of 40 pixels, a frame apart, so that the list meets a drag under
            // way and not a single jump.
            host.PointerMove(270, 400 - 40 * i);
            host.Step();
        }
        // Pulled 400 units down past the top, it gives, but less than the pointer went.
        Assert.InRange(list.Y, -399f, -50f);
        host.PointerUp(270, 200);
        var path = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            path.Add(list.Y);
        }
        Assert.Equal(0, list.Y, 2);
        Assert.All(path, y => Assert.True(y <= 0.01f, $"passed the top: {y}"));
        // Each frame must be no lower than the one before, apart from rounding; together with the
        // check above, this rules out any swing to the other side.
        Assert.True(path.Zip(path.Skip(1)).All(p => p.Second >= p.First - 0.01f), "it eases back without bouncing");
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void SpringingAndGlidingGoTheSameWayAtAnyFrameRate(float frameDuration)
    {
        using ListScene list = Build(frameDuration: frameDuration);
        // Past the top by 300, at rest: a critically damped spring of 0.1 s leaves 300 · 3 · e⁻² after 0.1 s.
        list.Content.AnchoredPosition = new Vector2(0, -300);
        list.Host.RunSeconds(0.1f);
        // Critical damping gives x₀ · (1 + ωt) · e^(−ωt). With ω = 2 / 0.1 = 20 and t = 0.1, ωt is
        // 2, which leaves about −121.8. Precision 0 compares after rounding to whole units.
        Assert.Equal(-300 * 3 * MathF.Exp(-2), list.Y, 0);

        // Gliding at 3000 a second, keeping 0.135 of its speed a second: (1 − 0.135^½) · 3000 / ln(1/0.135) in half a second.
        list.Content.AnchoredPosition = new Vector2(0, 1000);
        list.Scroll.Velocity = new Vector2(0, 3000);
        list.Host.RunSeconds(0.5f);
        // About 948 units, which puts the list near 1948. The logarithm of a number below one is
        // negative, hence the minus.
        float glide = (1 - MathF.Sqrt(0.135f)) * 3000 / -MathF.Log(0.135f);
        Assert.Equal(1000 + glide, list.Y, 0);
        Assert.Equal(3000 * MathF.Sqrt(0.135f), list.Scroll.Velocity.Y, 0);
    }

    [Fact]
    public void TheWheelScrollsByNotchesAndStopsAtTheEnds()
    {
        using ListScene list = Build();
        HeadlessHost host = list.Host;
        var over = new Vector2(270, 480);
        host.Wheel(-1, over);
        Assert.Equal(ScrollRect.DEFAULT_SCROLL_SENSITIVITY, list.Y, 2);
        // Three notches up after one down would overshoot by two; the wheel stops at the end at
        // once instead of stretching past it.
        host.Wheel(3, over);
        Assert.Equal(0, list.Y, 2);
        list.Scroll.VerticalNormalizedPosition = 0;
        host.Wheel(-2, over);
        host.Step(30);
        Assert.Equal(40 * CELL - 800, list.Y, 2);

        using ListScene row = Build(isRow: true);
        row.Host.Wheel(-1, over);
        // The same notch towards later content moves a row to the left, hence the minus, and
        // leaves the other axis alone.
        Assert.Equal(-ScrollRect.DEFAULT_SCROLL_SENSITIVITY, row.X, 2);
        Assert.Equal(0, row.Y, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void TheNormalizedPositionReadsBackWhatWasSet(float value)
    {
        using ListScene list = Build();
        list.Scroll.NormalizedPosition = new Vector2(0.7f, value);
        list.Host.Step(5);
        Assert.Equal(value, list.Scroll.VerticalNormalizedPosition, 4);
        // For 0.25 this is 0.75 · 7200 = 5400 units from the top.
        Assert.Equal((1 - value) * (40 * CELL - 800), list.Y, 1);
        // Only the vertical axis scrolls in a column; across it the content fits and reads as the left.
        Assert.Equal(0, list.Scroll.HorizontalNormalizedPosition);

        using ListScene row = Build(isRow: true);
        row.Scroll.HorizontalNormalizedPosition = value;
        Assert.Equal(value, row.Scroll.NormalizedPosition.X, 4);
        // The view is 600 wide, so a row has 8000 − 600 = 7400 to scroll; 0.25 gives −1850.
        Assert.Equal(-value * (40 * CELL - 600), row.X, 1);
    }

    [Fact]
    public void ContentShorterThanTheViewStaysAtTheTop()
    {
        using ListScene list = Build(cells: 2);
        list.Scroll.VerticalNormalizedPosition = 0;
        list.Host.Drag(new Vector2(270, 300), new Vector2(270, 600), frames: 5);
        list.Host.Step(60);
        Assert.Equal(0, list.Y, 2);
        Assert.Equal(new Vector2(0, 1), list.Scroll.NormalizedPosition);
    }

    [Fact]
    public void ADragThatBeginsOnACellScrollsWithoutTappingItWhileATapTapsTheCellUnderIt()
    {
        using ListScene list = Build();
        list.Scroll.Inertia = false;
        HeadlessHost host = list.Host;

        // 50 pixels are 100 canvas units.
        host.Tap(270, VIEW_TOP - 50); // halfway down the first cell
        // 150 pixels move the content by 300 units. The press lands on a cell, yet that cell must
        // not appear among the taps.
        host.Drag(new Vector2(270, 450), new Vector2(270, 600), frames: 6);
        Assert.Equal(300, list.Y, 2);
        // Unit 400 is the seam between the second and third cells, so the expected index 2 also
        // relies on the seam counting to the lower cell.
        host.Tap(270, VIEW_TOP - 50); // now over content unit 400: the third cell
        host.Tap(270, 200); // under the view: the cell there is clipped away

        Assert.Equal(new[] { 0, 2 }, list.Taps);
        // The drag has to release the button it began on, or that cell would stay drawn as
        // pressed.
        Assert.All(list.Content.GameObject.GetComponentsInChildren<Button>(), b => Assert.False(b.IsPressed));
    }

    [Fact]
    public void WithVerticalScrollingOffDragsAndTheWheelLeaveTheListAlone()
    {
        using ListScene list = Build();
        list.Scroll.Inertia = false;
        HeadlessHost host = list.Host;
        list.Scroll.Vertical = false;

        host.Drag(new Vector2(270, 400), new Vector2(270, 600), frames: 5);
        host.Wheel(-2, new Vector2(270, 480));
        host.Step(10);
        Assert.Equal(0, list.Y, 2);
        // The drag still counts as a drag with scrolling off, so the cell under the press is not
        // tapped.
        Assert.Empty(list.Taps);

        // Turning the axis on again is enough, and the earlier drag and wheel notches are not made
        // up for afterwards.
        list.Scroll.Vertical = true;
        host.Drag(new Vector2(270, 400), new Vector2(270, 500), frames: 5);
        Assert.Equal(200, list.Y, 2);
    }
}
