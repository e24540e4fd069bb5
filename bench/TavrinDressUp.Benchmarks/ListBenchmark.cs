/*
 * Times how long the game's frames take while it handles a very long item list, and prints them
 * beside frames in which nothing happens. Run hands a mode word and a tap count to WindowChild;
 * RunWindow prepares the game folder, opens the window and answers an exit code. Inside the
 * window, the frame-drawn event drives Script through its phases and then runs one queued step per
 * frame. Plan fills that queue before the first step runs, so Tap and Scroll merely enqueue work,
 * and anything that depends on the live screen has to be read inside a step. Finish prints the
 * results and asks the runtime to quit.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.LargeCatalog;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// A catalog ten times the shipped one (the large test catalog: two thousand more hats) in the
/// real window, its frame loop unthrottled so a frame is as long as its work. First the usual
/// frames: the main screen standing still. Then taps on the hat kind's cell (and, between them,
/// on the cat kind's), pressed and released through the engine's input queue as the mouse does;
/// the frame that takes the release is the tap's. Then the hat list is dragged, let glide and
/// wheeled from its top to its end and back. Each is put against the usual frames' p99.
/// </summary>
public sealed class ListBenchmark
{
    public const string CHILD = "lists-child";

    /// <summary>
    /// Taps on the cat cell and on the hat cell alike, so 12 makes 24 timed taps; the untimed ones
    /// before the two scrolls come on top. With zero, both tap lists stay empty and Print reports
    /// "no frames".
    /// </summary>
    public int Taps { get; init; } = 12;

    public void Run(TextWriter output)
    {
        output.WriteLine($"The large test catalog ({LargeCatalogMaker.DEFAULT_COUNT} more hats) in a 540x960 window, ms per frame (own = update + layout + filling the batches; whole = first update to picture shown)");
        WindowChild.Run(output, "list", CHILD, Taps.ToString(CultureInfo.InvariantCulture));
    }

    public static int RunWindow(int taps)
    {
        // Declared before the host, and so disposed after it: the window is gone by the time the
        // folder is given up.
        using var folder = new GameFolder();
        // Has to come before the host runs, because the game is started on these same folders and
        // should find the large catalog at the database path.
        LargeCatalogMaker.Make(Path.Combine(folder.Folders.AssetsFolder, DBManager.FILE_NAME), folder.DatabasePath);
        var options = new WindowHostOptions { Title = "Tavrin Dress Up (list benchmark)", Width = 540, Height = 960, AssetsRoot = folder.Folders.AssetsFolder, IsResizable = false };
        using var host = new WindowHost(options, runtime => TavrinDressUp.Program.Start(runtime, folder.Folders, folder.Prefs)) { IsFixedTimeStep = false };
        var script = new Script(taps);
        // Subscribed before Run, which does not return until the window has closed.
        host.FrameDrawn += script.OnFrameDrawn;
        host.Run();
        // IsDone is set at the very end of the script, so a window closed halfway gives exit code
        // 1.
        return script.IsDone ? 0 : 1;
    }

    private sealed class Script
    {
        private const int USUAL_FRAMES = 600;
        private readonly int taps;
        private int frame;
        /// <summary>
        /// The frame at which Settle began; the settling time is counted from it.
        /// </summary>
        private int phaseStart;
        private Phase phase = Phase.Intro;
        private MainCanvas? main;
        private FrameProbe? probe;
        private readonly List<FrameSample> usual = new();
        private readonly List<FrameSample> longTaps = new();
        private readonly List<FrameSample> shortTaps = new();
        private readonly List<FrameSample> scrolling = new();
        private readonly List<FrameSample> shortScrolling = new();
        // A step runs each frame until it says it is done.
        private readonly Queue<Func<Engine.Core.Runtime, bool>> steps = new();
        /// <summary>
        /// Index in the probe's samples of the frame a timed tap is waiting for, or null when none
        /// is awaited. There is room for one, so it must be collected before the next timed tap;
        /// the 30 idle frames after a release see to that.
        /// </summary>
        private int? tapSample;
        private List<FrameSample>? tapInto;
        private double loadAtStart;
        /// <summary>
        /// Scroll position at the end of the drags. Both scrolls write it, the hat list's last, so
        /// that is the value Finish prints.
        /// </summary>
        private float lowest;

        public Script(int taps) => this.taps = taps;

        public bool IsDone { get; private set; }

        private enum Phase { Intro, Loading, Settle, Usual, Steps, Done }

        /// <summary>
        /// Runs once per drawn frame. A phase whose guard fails does nothing and is tried again
        /// next frame, so waiting here never blocks the frame loop.
        /// </summary>
        public void OnFrameDrawn(WindowHost h)
        {
            frame++;
            Engine.Core.Runtime runtime = h.Runtime;
            switch (phase)
            {
                case Phase.Intro when runtime.FindBehaviours<IntroCanvas>().FirstOrDefault() is { } intro:
                    intro.InitCatInfo();
                    phase = Phase.Loading;
                    break;
                case Phase.Loading when runtime.Scenes.ActiveScene.Name == IntroCanvas.MAIN_SCENE:
                    // Single throws unless exactly one main canvas exists, which stops the run
                    // before anything is measured.
                    main = runtime.FindBehaviours<MainCanvas>().Single();
                    phase = Phase.Settle;
                    phaseStart = frame;
                    break;
                // Lets the frames just after the scene change pass unmeasured: entered at frame
                // 200, the probe starts at frame 291.
                case Phase.Settle when frame - phaseStart > 90:
                    loadAtStart = Machine.LoadNow();
                    probe = FrameProbe.Start(USUAL_FRAMES * 4);
                    phase = Phase.Usual;
                    break;
                case Phase.Usual when probe!.Samples.Count >= USUAL_FRAMES:
                    // Copied before Clear empties the probe. The indexes used for the taps then
                    // count from the cleared list.
                    usual.AddRange(probe.Samples);
                    probe.Clear();
                    Plan();
                    phase = Phase.Steps;
                    break;
                case Phase.Steps:
                    // Done ahead of the step, so a step that clears the probe cannot drop a sample
                    // still awaited. With tapSample 41, the count must reach 42 before Samples[41]
                    // is read.
                    if (tapSample is { } index && probe!.Samples.Count > index)
                    {
                        tapInto?.Add(probe.Samples[index]);
                        tapSample = null;
                    }
                    // Peeked rather than taken, because a step that answers false has to stay at
                    // the head and run again next frame.
                    if (steps.TryPeek(out Func<Engine.Core.Runtime, bool>? step))
                    {
                        if (step(runtime))
                        {
                            steps.Dequeue();
                        }
                    }
                    else
                    {
                        Finish(runtime);
                    }
                    break;
            }
        }

        // A tap on a kind's cell: the strip scrolled to it (untimed), a press held as long as a
        // player's tap (60 ms), and the release; the frame after the release's push is the tap's.
        // Then the list settles.
        private void Tap(KindType type, List<FrameSample>? into = null)
        {
            // Shared by the steps below and filled in when they run, not when Tap is called; every
            // call of Tap has its own pair.
            Vector2 at = default;
            long pressed = 0;
            Do(runtime =>
            {
                List<CatPartsKind> kinds = DBManager.Instance!.GetListCatPartsKind();
                int index = kinds.FindIndex(k => k.catPartsKindType == type);
                ScrollRect strip = main!.kindScrollContent!.GameObject.Parent!.GetComponent<ScrollRect>()!;
                // Spreads the kinds evenly over 0 to 1: with 10 kinds, index 3 gives 3 / 9 = 0.33.
                // The Max avoids a division by zero when there is a single kind.
                strip.HorizontalNormalizedPosition = index / (float)Math.Max(1, kinds.Count - 1);
            });
            // One frame must pass so that the corners read next are those of the cell after the
            // strip has moved.
            Wait(1);
            Do(runtime =>
            {
                // The active check comes first, so the kind of an inactive cell is not looked at.
                // First throws if no active cell shows the kind.
                KindContent cell = runtime.FindBehaviours<KindContent>().First(c => c.GameObject.ActiveInHierarchy && c.catPartsKind!.catPartsKindType == type);
                Vector3[] corners = cell.GameObject.GetComponent<RectTransform>()!.GetWorldCorners();
                // The mean of two opposite corners is the centre: (100, 40) and (180, 120) give
                // (140, 80).
                at = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
                runtime.Input.Push(InputEvent.Move(at.X, at.Y));
                runtime.Input.Push(InputEvent.Down(at.X, at.Y));
                pressed = Stopwatch.GetTimestamp();
            });
            // Holds by the clock and not by a frame count, since unthrottled frames have no fixed
            // length.
            steps.Enqueue(runtime =>
            {
                if (Stopwatch.GetElapsedTime(pressed) < TimeSpan.FromMilliseconds(60))
                {
                    return false;
                }
                runtime.Input.Push(InputEvent.Up(at.X, at.Y));
                runtime.Input.Push(InputEvent.Move(4, 4));
                // This frame's own sample is added once it is presented: the next one is the tap's.
                tapSample = into == null ? null : probe!.Samples.Count + 1;
                // A null list means an untimed tap: tapSample is null as well, and nothing is
                // recorded.
                tapInto = into;
                return true;
            });
            Wait(30);
        }

        /// <summary>
        /// Wraps an action as a step that is done after one frame.
        /// </summary>
        private void Do(Action<Engine.Core.Runtime> step) => steps.Enqueue(runtime =>
        {
            step(runtime);
            return true;
        });

        /// <summary>
        /// Adds empty steps, one frame each, so its length in milliseconds varies with the frame
        /// rate.
        /// </summary>
        private void Wait(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Do(_ => { });
            }
        }

        /// <summary>
        /// Cat and hat alternate so that every timed tap switches to another kind and the list has
        /// to change.
        /// </summary>
        private void Plan()
        {
            for (int i = 0; i < taps; i++)
            {
                Tap(KindType.Cat, shortTaps);
                Tap(KindType.Hat, longTaps);
            }
            // A list of the shipped catalog's size first, for scale: the eyes, four rows.
            Tap(KindType.Eye);
            // Each drag takes 30 frames (press, 8 moves, release, 20 idle), so this is 600 frames
            // of drags and 100 of wheel; the hat list below gets 1800 and 300.
            Scroll(shortScrolling, 20, 100);
            Tap(KindType.Hat);
            Scroll(scrolling, 60, 300);
        }

        // Down the list by drags (each let go to glide), then wheel notches back up; every
        // frame of it goes into the list of samples given.
        private void Scroll(List<FrameSample> into, int drags, int notches)
        {
            // Queued as a step, so the probe is emptied when the scroll begins and the frames of
            // the tap before it are left out.
            Do(_ => probe!.Clear());
            for (int drag = 0; drag < drags; drag++)
            {
                Do(runtime =>
                {
                    runtime.Input.Push(InputEvent.Move(270, 40));
                    runtime.Input.Push(InputEvent.Down(270, 40));
                });
                for (int i = 1; i <= 8; i++)
                {
                    // Goes from 70 to 280 in moves of 30; the release below is at 280 too, so it
                    // adds no movement of its own.
                    int y = 40 + i * 30;
                    Do(runtime => runtime.Input.Push(InputEvent.Move(270, y)));
                }
                Do(runtime => runtime.Input.Push(InputEvent.Up(270, 280)));
                Wait(20);
            }
            // Read between the drags and the wheel, the point at which the list is furthest down.
            Do(_ => lowest = main!.itemScrollContent!.goItemScroll!.GetComponent<ScrollRect>()!.VerticalNormalizedPosition);
            for (int notch = 0; notch < notches; notch++)
            {
                Do(runtime => runtime.Input.Push(InputEvent.Wheel(3, new Vector2(270, 150))));
            }
            // The samples are copied out and the probe cleared, so the next measurement starts
            // empty.
            Do(runtime =>
            {
                into.AddRange(probe!.Samples);
                probe.Clear();
            });
        }

        /// <summary>
        /// Reached on the first frame that finds the queue empty. The usual p99 is worked out
        /// first, because every table line is set against it.
        /// </summary>
        private void Finish(Engine.Core.Runtime runtime)
        {
            FrameProbe.Stop();
            phase = Phase.Done;
            double usualWhole = Stats.Percentile(usual.Select(s => s.Whole), 99);
            double usualOwn = Stats.Percentile(usual.Select(s => s.OwnWork), 99);
            Print("usual (main screen, still)", usual, usualWhole);
            Print($"tap on the cat kind ({shortTaps.Count} taps, 8 items)", shortTaps, usualWhole);
            int hats = DBManager.Instance!.GetListCatPartsItem(new CatPartsKind((int)KindType.Hat, null)).Count;
            Print($"tap on the hat kind ({longTaps.Count} taps, {hats} items)", longTaps, usualWhole);
            Print("scrolling the eye list (14 items)", shortScrolling, usualWhole);
            Print("scrolling the hat list", scrolling, usualWhole);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result usual p99: whole {usualWhole:F2} ms, own {usualOwn:F2} ms; goals: no frame of the tap or the scrolling over 1.5 x the usual whole p99, the game's own work in the tap's frame under 4 ms"));
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result the drags took the list down to {lowest:F2} (1 top, 0 bottom) and the wheel back up; {runtime.FindBehaviours<ItemContent>().Count} item cells exist; load {loadAtStart:F1} at the start, {Machine.LoadNow():F1} at the end"));
            // Set before the quit is asked for, as RunWindow turns it into the exit code once the
            // host has returned.
            IsDone = true;
            runtime.RequestQuit();
        }

        private static void Print(string name, List<FrameSample> samples, double usualWhole)
        {
            // Max throws on an empty sequence, so an empty list is reported and left here.
            if (samples.Count == 0)
            {
                Console.Out.WriteLine($"result {name}: no frames");
                return;
            }
            double whole99 = Stats.Percentile(samples.Select(s => s.Whole), 99);
            double wholeMax = samples.Max(s => s.Whole);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result {name,-44} frames {samples.Count,5}  whole p50 {Stats.Median(samples.Select(s => s.Whole)),6:F2} p99 {whole99,6:F2} max {wholeMax,6:F2}  own p50 {Stats.Median(samples.Select(s => s.OwnWork)),6:F2} p99 {Stats.Percentile(samples.Select(s => s.OwnWork), 99),6:F2} max {samples.Max(s => s.OwnWork),6:F2}  max / usual p99 {wholeMax / usualWhole,5:F2}"));
            // The rest is what the three timed parts leave over: a whole of 5.0 with update 1.0,
            // drawing 0.5 and submit 0.5 leaves 3.0.
            string slowest = string.Join("; ", samples.OrderByDescending(s => s.Whole).Take(4).Select(s => string.Create(CultureInfo.InvariantCulture,
                $"{s.Whole:F1} = update {s.Update:F1} + drawing {s.Draw:F1} + GL submit {s.Submit:F1} + the rest {s.Whole - s.Update - s.Draw - s.Submit:F1}")));
            Console.Out.WriteLine($"result   slowest frames, ms: {slowest}");
            // Short lists are printed sample by sample, which suits the 12 taps of a default run
            // but not the hundreds of frames of a scroll.
            if (samples.Count <= 20)
            {
                Console.Out.WriteLine("result   own work of each, in order, ms: " + string.Join(" ", samples.Select(s => s.OwnWork.ToString("F2", CultureInfo.InvariantCulture))));
            }
        }
    }
}
