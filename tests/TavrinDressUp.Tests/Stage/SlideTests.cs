/*
 * Checks that the cat, the bottom panel and the bin cover their different distances in the same
 * number of frames, and that their end callbacks come once and one frame after arrival. The nested
 * Slides class adds a real panel to a StageRig, toggles all three, and notes arrivals and
 * callbacks by frame number while it steps the host. Direction and arrival go through static flags
 * in UIInfo, so these tests share the static state collection.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Stage;

/// <summary>The cat, the bottom panel and the bin slide together when the panel opens or closes.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class SlideTests
{
    private const float PANEL_HEIGHT = StageRig.BOTTOM_MOVE_Y * 2; // canvas units, at half a pixel each

    private sealed class Slides
    {
        public Slides(StageRig rig)
        {
            Rig = rig;
            var canvas = new GameObject(rig.Host.Runtime, "MainCanvas");
            canvas.AddComponent<Canvas>();
            Bottom = StageLayouts.BuildBottom(canvas, PANEL_HEIGHT);
            rig.Cat.moveCatPartsAnim += y => MovedBelow.Add(y);
            rig.Host.Step();
        }

        public StageRig Rig { get; }

        public Bottom Bottom { get; }

        public List<float> MovedBelow { get; } = new();

        /// <summary>
        /// The frames on which each end callback ran. The callbacks look their list up when they
        /// run, not when they are handed over, so a list put in later also receives calls from an
        /// earlier toggle.
        /// </summary>
        public Dictionary<string, List<long>> Ends { get; } = new() { ["cat"] = new(), ["bottom"] = new(), ["trash"] = new() };

        public Dictionary<string, long> Arrivals { get; } = new();

        public void Toggle()
        {
            // The toggles are given only a callback and take their direction from this flag, so it
            // has to change before the three calls.
            UIInfo.isBottomOpen = !UIInfo.isBottomOpen;
            Rig.Cat.ToggleCat(() => Ends["cat"].Add(Frame));
            Bottom.ToggleBottom(() => Ends["bottom"].Add(Frame));
            Rig.Trash.ToggleTrash(() => Ends["trash"].Add(Frame));
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Rig.Host.Step();
                Note("cat", UIInfo.isEndCatAnim);
                Note("bottom", UIInfo.isEndBottomAnim);
                Note("trash", UIInfo.isEndTrashAnim);
            }
        }

        private long Frame => Rig.Host.Runtime.Clock.FrameCount;

        private void Note(string who, bool isArrived)
        {
            // Keeps the first frame only, since the flag stays set on later frames.
            if (isArrived && !Arrivals.ContainsKey(who))
            {
                Arrivals[who] = Frame;
            }
        }
    }

    [Fact]
    public void CatPanelAndBinArriveTogetherAndEachCallsBackOnceOnTheNextFrame()
    {
        using var rig = new StageRig();
        var slides = new Slides(rig);
        Vector2 panelOpen = slides.Bottom.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;

        slides.Toggle();
        slides.Run(40);

        Assert.Single(slides.Arrivals.Values.Distinct());
        long arrival = slides.Arrivals["cat"];
        // The panel travels 400 pixels at 1500 a second, about 0.27 seconds or 16 frames at sixty.
        // The frame count also includes the steps made while the rig and Slides were built.
        Assert.InRange(arrival, 10, 30);
        foreach (List<long> ends in slides.Ends.Values)
        {
            Assert.Equal([arrival + 1], ends);
        }
        Assert.Equal(rig.Cat.endPosition, rig.Cat.GameObject.Position);
        Assert.Equal(9.6f, rig.Cat.GameObject.Position.Y, 4); // the height the cat has in the scene
        Assert.Equal(-9.6f, rig.Trash.GameObject.Position.Y, 4); // on the bottom edge
        Assert.Equal(panelOpen.Y - PANEL_HEIGHT, slides.Bottom.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);
        // The parts hear how far the cat is below its open-panel place, up to the whole travel.
        Assert.Equal(3f, slides.MovedBelow[^1], 4);
        // Equal to its own sorted copy means that the distance never shrinks on the way down.
        Assert.Equal(slides.MovedBelow.Order(), slides.MovedBelow);
    }

    [Fact]
    public void ASecondToggleBeforeArrivalSendsAllBackAndOnlyItsCallbacksAreRaised()
    {
        using var rig = new StageRig();
        var slides = new Slides(rig);
        slides.Toggle();
        // Five frames are well short of the 16 or so that the slide takes, so the second toggle
        // meets all three on their way.
        slides.Run(5);
        // The copy holds the same list objects, so it keeps what the first toggle recorded once
        // Ends gets new lists.
        var first = new Dictionary<string, List<long>>(slides.Ends);
        foreach (string who in first.Keys)
        {
            slides.Ends[who] = new List<long>();
        }

        slides.Toggle();
        slides.Run(20);

        Assert.All(first.Values, Assert.Empty);
        // A late callback of the first toggle would land in these new lists too, and make two
        // entries where one is allowed.
        Assert.All(slides.Ends.Values, ends => Assert.Single(ends));
        Assert.Equal(rig.Cat.startPosition, rig.Cat.GameObject.Position);
        Assert.Equal(rig.Trash.startPosition, rig.Trash.GameObject.Position);
    }

    [Fact]
    public void AToggleAtTheTargetSnapsOnTheFirstFrameAndCallsBackOnTheNext()
    {
        // The flag is left alone, so the cat is already where the toggle sends it. The first step
        // snaps, the second calls back at start + 2, and the third shows that no further call
        // follows.
        using var rig = new StageRig();
        var calls = new List<long>();
        rig.Cat.ToggleCat(() => calls.Add(rig.Host.Runtime.Clock.FrameCount));
        long start = rig.Host.Runtime.Clock.FrameCount;
        rig.Host.Step(3);
        Assert.Equal([start + 2], calls);
    }

    [Fact]
    public void TheFullScreenCommandPutsPanelAndBinAwayAtOnce()
    {
        using var rig = new StageRig();
        var slides = new Slides(rig);
        // No frame is stepped before the checks, so both must be at their end positions when the
        // calls return.
        slides.Bottom.FullScreenBottom();
        rig.Trash.FullScreenTrash();
        Assert.Equal(slides.Bottom.endPosition.Y, slides.Bottom.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);
        Assert.Equal(rig.Trash.endPosition, rig.Trash.GameObject.Position);
    }
}
