/*
 * Steps one window through a chain of phases, each begun by Next, which restarts the phase clock
 * and marks the frame counts. The first FrameUpdated handler runs the fingerprint cases, waits for
 * stillness, measures the rest and sets off the timed change and the click. The FrameDrawn handler
 * moves on from those two only when a frame is drawn after Driver has raised HasChanged. Last, a
 * second FrameUpdated handler sways the scene while FrameDrawn compares each frame with a whole
 * redraw. Findings are printed, not judged: the exit code is 1 only when time runs out.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.WindowScenes;

/// <summary>
/// A window that draws only changes, checked in the real window: first every kind of change to
/// what is drawn must change the frame's fingerprint (and no change must keep it), then the
/// loop must rest while nothing moves, and a change made by a timed routine and one made by a
/// real click must both reach the window. It says what it found on its output, one line each,
/// and saves the two frames that followed the changes.
/// </summary>
public static class Resting
{
    /// <summary>
    /// The click is aimed by searching for a window with exactly this title, so it must be unlike
    /// that of other open windows.
    /// </summary>
    public const string TITLE = "Window scene resting";
    public static readonly Color backdrop = new(40, 60, 90);
    public static readonly Color blockColour = new(200, 60, 60);
    public static readonly Color timerColour = new(60, 200, 60);
    public static readonly Color clickColour = new(240, 220, 40);

    /// <summary>
    /// Bounds the whole run, not one phase; a change that never reaches the window ends here
    /// instead of hanging.
    /// </summary>
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan restSpan = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Makes the changes from inside the engine's own update and routine steps, and tells the frame
    /// handler about them through HasChanged.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Build fills in both fields after adding the component, so they are null until then; they
        /// are first used well after that.
        /// </summary>
        public SpriteRenderer? block;

        public UIText? label;

        public bool IsClickAwaited { get; set; }

        /// <summary>
        /// Raised together with a change and lowered by the FrameDrawn handler, so one change is
        /// answered by one saved or compared frame.
        /// </summary>
        public bool HasChanged { get; set; }

        protected override void Update()
        {
            // A press before the click phase is ignored, and the flag drops at once so that only
            // one press counts. The position is not tested: a press anywhere the input reports
            // will do.
            if (IsClickAwaited && Runtime.Input.PointerWentDown)
            {
                IsClickAwaited = false;
                block!.Color = clickColour;
                HasChanged = true;
            }
        }

        public IEnumerator ChangeLater(float seconds)
        {
            yield return Wait.Seconds(seconds);
            block!.Color = timerColour;
            HasChanged = true;
        }
    }

    /// <summary>
    /// Listed in the order they are passed through. Timer, Click and Sway are left from the
    /// FrameDrawn handler, the earlier waits from FrameUpdated; nothing is done in Done.
    /// </summary>
    private enum Phase { Cases, Settle, Rest, Timer, SettleForClick, Click, Sway, Done }

    private const int SWAY_FRAMES = 24;

    public static int Run(string output)
    {
        var options = new WindowHostOptions { Title = TITLE, Width = 540, Height = 960, IsResizable = false, DrawsOnlyChanges = true };
        // Both are filled when the host runs the build callback: the driver by its result, the
        // cases by the list it is handed.
        Driver? driver = null;
        var cases = new List<(string Name, Action Change)>();
        using var host = new WindowHost(options, rt => driver = Build(rt, cases));
        var clock = Stopwatch.StartNew();
        var phaseClock = Stopwatch.StartNew();
        Phase phase = Phase.Cases;
        long drawnAtMark = 0;
        long updatedAtMark = 0;
        int exitCode = 0;
        int swayFrames = 0;
        // Starts at 1 so that the first step already turns the block, by 1.5 degrees.
        int swayStep = 1;
        int partFrames = 0;
        int stillFrames = 0;
        int regionPixels = 0;
        int worstDifference = 0;
        int worstAt = 0;
        // The marks let a phase count only its own frames, as a difference from the host's running
        // totals.
        void Next(Phase next, WindowHost h)
        {
            phase = next;
            phaseClock.Restart();
            drawnAtMark = h.DrawnFrames;
            updatedAtMark = h.UpdatedFrames;
        }
        host.FrameUpdated += h =>
        {
            // Checked on updates and not on draws, since a resting window may draw nothing for as
            // long as it waits.
            if (clock.Elapsed > limit)
            {
                Console.Out.WriteLine($"gave up in phase {phase}");
                exitCode = 1;
                h.Exit();
                return;
            }
            switch (phase)
            {
                // The first three updates pass with no case run.
                case Phase.Cases when h.UpdatedFrames > 3:
                    var signature = new DrawSignature();
                    foreach ((string name, Action change) in cases)
                    {
                        // Layout runs before each of the two signings, so the fingerprints differ
                        // by the case's change and not by layout left over from before. The first
                        // is taken anew for every case, because the changes pile up: each case
                        // starts from what the last one left.
                        h.Runtime.Ui.LayoutAll();
                        ulong before = h.SceneRenderer.SignFrame(h.Runtime.ScreenSize, signature);
                        change();
                        h.Runtime.Ui.LayoutAll();
                        ulong after = h.SceneRenderer.SignFrame(h.Runtime.ScreenSize, signature);
                        Console.Out.WriteLine($"case {name}: {(before == after ? "same" : "changed")}");
                    }
                    Next(Phase.Settle, h);
                    break;
                case Phase.Settle:
                    // Still once no frame has been drawn for half a second.
                    if (h.DrawnFrames != drawnAtMark)
                    {
                        // Entering the same phase again restarts the half second and takes the new
                        // frame count as the mark.
                        Next(Phase.Settle, h);
                    }
                    else if (phaseClock.Elapsed > TimeSpan.FromSeconds(0.5))
                    {
                        Next(Phase.Rest, h);
                    }
                    break;
                // The span is a minimum; the line printed gives the time that really passed, with
                // a decimal point in any culture.
                case Phase.Rest when phaseClock.Elapsed >= restSpan:
                    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"rest: {h.DrawnFrames - drawnAtMark} drawn, {h.UpdatedFrames - updatedAtMark} updated in {phaseClock.Elapsed.TotalSeconds:F2} s"));
                    driver!.StartRoutine(driver.ChangeLater(0.5f));
                    Next(Phase.Timer, h);
                    break;
                case Phase.SettleForClick when phaseClock.Elapsed > TimeSpan.FromSeconds(0.5):
                    // Raised before the click is sent, so a quick click cannot arrive while it
                    // would still be ignored.
                    driver!.IsClickAwaited = true;
                    // Real input from outside, while the loop rests; the loop must not wait for it.
                    Process.Start(new ProcessStartInfo("xdotool")
                    {
                        ArgumentList = { "search", "--sync", "--name", "^" + TITLE + "$", "mousemove", "--window", "%1", "270", "480", "click", "1" },
                        UseShellExecute = false,
                    });
                    Next(Phase.Click, h);
                    break;
            }
        };
        host.FrameDrawn += h =>
        {
            // Frames drawn for other reasons, such as those after the cases, must not be taken for
            // the answer to a change.
            if (!driver!.HasChanged)
            {
                return;
            }
            // Lowered before the phase moves on, so the next phase waits for a change of its own.
            driver.HasChanged = false;
            byte[] frame = h.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
            if (phase == Phase.Timer)
            {
                PngEncoder.SaveRgb(Path.Combine(output, "after-timer.png"), frame, width, height);
                Console.Out.WriteLine("timer: drawn");
                Next(Phase.SettleForClick, h);
            }
            else if (phase == Phase.Click)
            {
                PngEncoder.SaveRgb(Path.Combine(output, "after-click.png"), frame, width, height);
                Console.Out.WriteLine("click: drawn");
                Next(Phase.Sway, h);
            }
            else if (phase == Phase.Sway)
            {
                // What the window shows, drawn again only where it changed, against the same
                // frame drawn whole off screen.
                byte[] whole = h.SceneRenderer.RenderFrameToRgb(width, height);
                (int worst, int at) = WorstDifference(frame, whole);
                // A frame with no region, or an empty one, is still compared but not counted as
                // drawn in part.
                if (h.LastDrawnRegion is { } region && !region.IsEmpty)
                {
                    partFrames++;
                    regionPixels = Math.Max(regionPixels, region.Width * region.Height);
                    stillFrames += h.StillLayers is { WasUsed: true } ? 1 : 0;
                }
                // The pair is saved only when it beats the worst so far. Later pairs overwrite
                // earlier ones, and if all frames match, neither file is written.
                if (worst > worstDifference)
                {
                    (worstDifference, worstAt) = (worst, at);
                    PngEncoder.SaveRgb(Path.Combine(output, "sway-part.png"), frame, width, height);
                    PngEncoder.SaveRgb(Path.Combine(output, "sway-whole.png"), whole, width, height);
                }
                if (++swayFrames >= SWAY_FRAMES)
                {
                    // The pixel index is turned into a column and a row: in a frame 540 wide,
                    // pixel 1000 is at 460,1.
                    Console.Out.WriteLine($"sway: {partFrames} of {swayFrames} frames drawn in part, largest part {regionPixels} pixels of {width * height}, worst difference {worstDifference} at pixel {worstAt % width},{worstAt / width}, {stillFrames} drawn from the still pictures");
                    phase = Phase.Done;
                    h.Exit();
                }
            }
        };
        // The sway begins at the update after the click's frame was drawn. Step 1 puts the label
        // at x 2, step 2 at x 4, so no two steps look alike to the fingerprint.
        host.FrameUpdated += h =>
        {
            if (phase == Phase.Sway)
            {
                // The block turns and the text over it moves a little, as a head sways with its face.
                driver!.block!.GameObject.LocalRotation = swayStep * 1.5f;
                driver.label!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(swayStep * 2, -60);
                // Asks the FrameDrawn handler to compare the frame that shows this step.
                driver.HasChanged = true;
                swayStep++;
            }
        };
        host.Run();
        return exitCode;
    }

    /// <summary>
    /// Gives the largest difference between two bytes at the same place, and the pixel it lies in:
    /// byte 3001 belongs to pixel 1000. The first of equal differences is kept, equal pictures give
    /// 0 at pixel 0, and bytes past the end of the shorter array are not compared.
    /// </summary>
    private static (int Worst, int At) WorstDifference(byte[] a, byte[] b)
    {
        int worst = 0, at = 0;
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            int d = Math.Abs(a[i] - b[i]);
            if (d > worst)
            {
                (worst, at) = (d, i / 3);
            }
        }
        return (worst, at);
    }

    /// <summary>
    /// Makes the scene and the list of changes together, since the changes act on the objects made
    /// here. They are only stored now and run later, in the order added.
    /// </summary>
    private static Driver Build(Runtime rt, List<(string, Action)> cases)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        Camera camera = cam.AddComponent(new Camera { BackgroundColor = backdrop });

        // Every block gets a white picture of its own, so its look comes from the renderer's
        // colour.
        SpriteRenderer Block(string name, Vector3 at, Color colour, int order)
        {
            var go = new GameObject(name) { LocalPosition = at };
            SpriteRenderer r = go.AddComponent<SpriteRenderer>();
            r.Sprite = Solid.Square(200, Color.White);
            r.Color = colour;
            r.SortingOrder = order;
            return r;
        }
        // The block sits where the click lands, at the window's middle; the other two overlap.
        SpriteRenderer block = Block("Block", Vector3.Zero, blockColour, 0);
        // These two must overlap, or swapping their order would leave the window looking the same.
        SpriteRenderer under = Block("Under", new Vector3(-2, 4, 0), new Color(90, 90, 200), 1);
        SpriteRenderer over = Block("Over", new Vector3(-1.5f, 4.5f, 0), new Color(90, 200, 200), 2);
        // The same pixels as the block's picture but in a separate Sprite, for the case that swaps
        // one for the other.
        Sprite other = Solid.Square(200, Color.White);

        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        GameObject panel = Widgets.Rect(canvas.GameObject, "Panel", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(900, 400));
        // Its Alpha is what the opacity case changes, on the panel that holds the other widgets.
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        Image panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(230, 220, 210);
        GameObject pieObject = Widgets.Rect(panel, "Pie", new Vector2(0.5f), new Vector2(-300, 0), new Vector2(200, 200));
        Image pie = pieObject.AddComponent<Image>();
        pie.Color = Widgets.mint;
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.25f;
        UIText label = Widgets.Label(panel, "Rest", new Vector2(0, -60), 64);
        // 150 wide at x 250 and 300 and at y 0 and 30, the two images share an area of 100 by 120,
        // so their order can be seen.
        GameObject first = Widgets.Rect(panel, "First", new Vector2(0.5f), new Vector2(250, 0), new Vector2(150, 150));
        first.AddComponent<Image>().Color = new Color(200, 120, 40);
        GameObject second = Widgets.Rect(panel, "Second", new Vector2(0.5f), new Vector2(300, 30), new Vector2(150, 150));
        second.AddComponent<Image>().Color = new Color(120, 40, 200);

        // The control: the one case that should print "same".
        cases.Add(("nothing", () => { }));
        // One step in one channel, the smallest change a colour can have; the image and background
        // cases do likewise.
        cases.Add(("sprite colour", () => block.Color = new Color(201, 60, 60)));
        cases.Add(("sprite moved a hundredth of a unit", () => block.GameObject.LocalPosition = new Vector3(0.01f, 0, 0)));
        cases.Add(("sprite turned half a degree", () => block.GameObject.LocalRotation = 0.5f));
        cases.Add(("sprite scaled", () => block.GameObject.LocalScale = new Vector3(1.01f, 1.01f, 1)));
        cases.Add(("sprite's picture swapped for an equal one", () => block.Sprite = other));
        // A square of one colour looks the same mirrored, so this asks about the drawing state and
        // not about visible pixels.
        cases.Add(("sprite flipped", () => under.FlipX = true));
        cases.Add(("overlapping sprites' order swapped", () => (under.SortingOrder, over.SortingOrder) = (over.SortingOrder, under.SortingOrder)));
        // Comes after the order swap, which needs both sprites showing.
        cases.Add(("sprite hidden", () => over.GameObject.SetActive(false)));
        cases.Add(("image colour", () => panelImage.Color = new Color(231, 220, 210)));
        cases.Add(("fill amount", () => pie.FillAmount = 0.26f));
        cases.Add(("text", () => label.Text = "Rest."));
        cases.Add(("text colour", () => label.Color = Color.Black));
        cases.Add(("text moved", () => label.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(1, -60)));
        cases.Add(("group opacity", () => group.Alpha = 0.9f));
        // The second image takes the first one's place among the panel's children.
        cases.Add(("overlapping images' order swapped", () => second.SiblingIndex = first.SiblingIndex));
        cases.Add(("camera's background", () => camera.BackgroundColor = new Color(41, 60, 90)));
        cases.Add(("camera moved", () => cam.LocalPosition = new Vector3(0.01f, 0, -10)));
        // Only the block and the camera's position go back, which the click and the later pictures
        // need. The other changes stay, among them the hidden sprite, the new text and the changed
        // background.
        cases.Add(("everything put back", () =>
        {
            block.Color = blockColour;
            block.GameObject.LocalPosition = Vector3.Zero;
            block.GameObject.LocalRotation = 0;
            block.GameObject.LocalScale = Vector3.One;
            cam.LocalPosition = new Vector3(0, 0, -10);
        }));

        var driverObject = new GameObject("Driver");
        Driver driver = driverObject.AddComponent<Driver>();
        driver.block = block;
        driver.label = label;
        return driver;
    }
}
