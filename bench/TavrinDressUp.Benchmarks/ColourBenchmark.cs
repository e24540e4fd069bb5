/*
 * Drives the real game window through a scripted series of colour taps and reports how long each
 * takes to reach the screen. Run starts a child process, and RunWindow opens the window and hooks
 * a Script to its FrameDrawn event. The Script goes through the intro and the loading, then queues
 * all its steps at once and works through them, at most one a frame. In each of those frames it
 * first collects what earlier frames left to measure and only then runs the next step, since a
 * step may clear the probe or start a new choice. When the queue is empty it prints the results
 * and quits.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// Colour choices in the real window at the game's own 60 frames a second, as a player makes
/// them: the pearl necklace worn, then taps on the swatches of the band of colours, each pressed
/// and released through the engine's input queue as the mouse does. A choice is on screen when a
/// frame has drawn every part of the necklace with the new colour's picture and presented it:
/// its time runs from the release to the end of that frame's present. The first round of the
/// swatches makes each colour's pictures; the second finds them made. Every frame from
/// the first press to the last settled frame is put against the usual frames' p99.
/// </summary>
public sealed class ColourBenchmark
{
    public const string CHILD = "colours-child";

    public int Rounds { get; init; } = 2;

    public void Run(TextWriter output)
    {
        output.WriteLine("Colour choices on the pearl necklace in a 540x960 window at 60 frames a second, ms (whole frame = first update to picture shown)");
        WindowChild.Run(output, "colour", CHILD, Rounds.ToString(CultureInfo.InvariantCulture));
    }

    public static int RunWindow(int rounds)
    {
        using var folder = new GameFolder();
        var options = new WindowHostOptions { Title = "Tavrin Dress Up (colour benchmark)", Width = 540, Height = 960, AssetsRoot = folder.Folders.AssetsFolder, IsResizable = false };
        using var host = new WindowHost(options, runtime => TavrinDressUp.Program.Start(runtime, folder.Folders, folder.Prefs));
        var script = new Script(rounds);
        host.FrameDrawn += script.OnFrameDrawn;
        host.Run();
        // The exit code tells the parent whether the script got to its end; a window closed early
        // gives 1.
        return script.IsDone ? 0 : 1;
    }

    private sealed class Script
    {
        /// <summary>
        /// Ten seconds at 60 frames a second, the base the choosing frames are compared with.
        /// </summary>
        private const int USUAL_FRAMES = 600;
        private readonly int rounds;
        private int frame;
        private int phaseStart;
        private Phase phase = Phase.Intro;
        private MainCanvas? main;
        private FrameProbe? probe;
        private readonly List<FrameSample> usual = new();
        private readonly List<FrameSample> choosing = new();
        private readonly List<double> cold = new();
        private readonly List<double> warm = new();
        private readonly List<FrameSample> choiceFrames = new();
        /// <summary>
        /// Index in the probe's samples of the frame that handles the latest release; null when
        /// none is awaited.
        /// </summary>
        private int? choiceSample;
        /// <summary>
        /// A step returns true when it is finished. One that returns false stays at the head and is
        /// called again in the next frame, which is how the script waits for a condition.
        /// </summary>
        private readonly Queue<Func<Engine.Core.Runtime, bool>> steps = new();
        private double loadAtStart;

        // The choice being waited for: the colour, when it was released, and where its time goes.
        private string? awaited;
        /// <summary>
        /// Set when the item's own colour was tapped: the parts then have a null colour, so
        /// comparing with the awaited one would not do.
        /// </summary>
        private bool isAwaitingOwn;
        private long releasedAt;
        /// <summary>
        /// Also the sign that a choice is still being waited for: it is set at the release and goes
        /// back to null once the time is recorded.
        /// </summary>
        private List<double>? timesInto;
        /// <summary>
        /// Milliseconds from the release to the end of drawing, kept for one frame until the time
        /// of the present is known.
        /// </summary>
        private double? shownAfter;

        public Script(int rounds) => this.rounds = rounds;

        public bool IsDone { get; private set; }

        private enum Phase { Intro, Loading, Settle, Steps, Done }

        public void OnFrameDrawn(WindowHost h)
        {
            frame++;
            Engine.Core.Runtime runtime = h.Runtime;
            switch (phase)
            {
                // Until the intro exists no case matches and the frame passes unused. InitCatInfo
                // is called directly, so the intro needs no tap.
                case Phase.Intro when runtime.FindBehaviours<IntroCanvas>().FirstOrDefault() is { } intro:
                    intro.InitCatInfo();
                    phase = Phase.Loading;
                    break;
                case Phase.Loading when runtime.Scenes.ActiveScene.Name == IntroCanvas.MAIN_SCENE:
                    main = runtime.FindBehaviours<MainCanvas>().Single();
                    phase = Phase.Settle;
                    phaseStart = frame;
                    break;
                // About a second and a half for the new screen to come to rest before the probe
                // starts.
                case Phase.Settle when frame - phaseStart > 90:
                    loadAtStart = Machine.LoadNow();
                    probe = FrameProbe.Start(USUAL_FRAMES * 4);
                    Plan();
                    phase = Phase.Steps;
                    break;
                case Phase.Steps:
                    // If 40 samples are stored at the release, that frame's own becomes index 40
                    // and the wanted one 41, which can be read once the count reaches 42.
                    if (choiceSample is { } index && probe!.Samples.Count > index)
                    {
                        choiceFrames.Add(probe.Samples[index]);
                        choiceSample = null;
                    }
                    // Has to stand before the IsShown check below. The other way round, a time
                    // just taken would at once get the present of the frame before it. Drawn after
                    // 14.0 ms and presented in 1.5 ms, a choice counts as 15.5 ms.
                    if (shownAfter is { } drawnMs && probe!.Samples.Count > 0)
                    {
                        // The frame that showed the choice has been presented since: its present counts too.
                        timesInto!.Add(drawnMs + probe.Samples[^1].Submit);
                        shownAfter = null;
                        timesInto = null;
                    }
                    if (timesInto != null && IsShown(runtime))
                    {
                        shownAfter = Stopwatch.GetElapsedTime(releasedAt).TotalMilliseconds;
                    }
                    // A finished step is removed but the next one waits for the next frame, so
                    // every queued step takes at least one frame.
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

        // Every part of the necklace wears the awaited colour, and its renderer draws that picture.
        private bool IsShown(Engine.Core.Runtime runtime)
        {
            List<CatParts> parts = runtime.FindBehaviours<CatPartsView>()
                .Select(v => v.GameObject.GetComponent<CatParts>())
                .OfType<CatParts>()
                .Where(p => p.catPartsKindType == KindType.Necklace)
                .ToList();
            // The count is checked because All is true for an empty list, which would pass for a
            // shown choice. Comparing the sprite as well means that a colour set on a part does
            // not count until its renderer holds the part's picture.
            return parts.Count > 0 && parts.All(p =>
                (isAwaitingOwn ? p.colour == null : string.Equals(p.colour, awaited, StringComparison.OrdinalIgnoreCase))
                && p.GameObject.GetComponent<SpriteRenderer>()?.Sprite == p.sp);
        }

        /// <summary>
        /// Only fills the queue; nothing is tapped or measured until OnFrameDrawn runs the steps,
        /// in the order they are added here.
        /// </summary>
        private void Plan()
        {
            TapKind(KindType.Necklace);
            Do(runtime =>
            {
                // Taken when the step runs, after the tap on the kind has had its frames to fill
                // the list with necklaces.
                CatPartsItem pearls = main!.itemScrollContent!.Items[0];
                main.itemScrollContent.ClickItem(pearls);
            });
            Wait(90);
            // Drops the frames spent on dressing, so that the usual frames show only the still
            // screen.
            Do(_ => probe!.Clear());
            Wait(USUAL_FRAMES);
            Do(_ =>
            {
                usual.AddRange(probe!.Samples);
                probe.Clear();
            });
            for (int round = 0; round < rounds; round++)
            {
                // The first round fills the cold times and all later ones the warm, so a run of
                // one round leaves warm empty.
                List<double> into = round == 0 ? cold : warm;
                // The band's first cell is the item's own colour; the others are the swatches.
                for (int swatch = 1; swatch <= Wearing.Colours.Swatches.Count; swatch++)
                {
                    TapSwatch(swatch, into);
                }
                // Back to its own colours, which are never made.
                TapSwatch(0, null);
            }
            Do(_ =>
            {
                choosing.AddRange(probe!.Samples);
                probe.Clear();
            });
        }

        // A press held as long as a player's tap (60 ms) and the release, at a point of the screen.
        private void Tap(Func<Engine.Core.Runtime, Vector2> where, Action<Engine.Core.Runtime>? released = null)
        {
            // Shared by the two steps below: the press fills them in and the release reads them.
            // The point is worked out at the press, because the cell may not exist or may still
            // move while the plan is made.
            Vector2 at = default;
            long pressed = 0;
            Do(runtime =>
            {
                at = where(runtime);
                runtime.Input.Push(InputEvent.Move(at.X, at.Y));
                runtime.Input.Push(InputEvent.Down(at.X, at.Y));
                pressed = Stopwatch.GetTimestamp();
            });
            steps.Enqueue(runtime =>
            {
                // Measured by the clock, not in frames: at 16.7 ms a frame the release comes in
                // about the fourth frame after the press.
                if (Stopwatch.GetElapsedTime(pressed) < TimeSpan.FromMilliseconds(60))
                {
                    return false;
                }
                runtime.Input.Push(InputEvent.Up(at.X, at.Y));
                // Moves the pointer off to a corner after the release, so it does not stay on the
                // tapped cell.
                runtime.Input.Push(InputEvent.Move(4, 4));
                released?.Invoke(runtime);
                return true;
            });
        }

        private void TapKind(KindType type)
        {
            Do(runtime =>
            {
                List<CatPartsKind> kinds = DBManager.Instance!.GetListCatPartsKind();
                int index = kinds.FindIndex(k => k.catPartsKindType == type);
                ScrollRect strip = main!.kindScrollContent!.GameObject.Parent!.GetComponent<ScrollRect>()!;
                // Scrolls the strip so the kind can be tapped: index 5 of 11 kinds gives 5 / 10 =
                // 0.5. The Max keeps a single kind from dividing by zero.
                strip.HorizontalNormalizedPosition = index / (float)Math.Max(1, kinds.Count - 1);
            });
            // Two frames for the scrolled strip to move its cells before the tap reads their
            // position.
            Wait(2);
            Tap(runtime => CentreOf(runtime.FindBehaviours<KindContent>().First(c => c.GameObject.ActiveInHierarchy && c.catPartsKind!.catPartsKindType == type).GameObject));
            Wait(30);
        }

        private void TapSwatch(int index, List<double>? into)
        {
            Tap(
                _ => CentreOf(Band().cells[index].GameObject),
                _ =>
                {
                    // Runs after the release was queued but before the game has handled it, so the
                    // clock covers the whole handling.
                    awaited = Band().cells[index].Colour;
                    isAwaitingOwn = index == 0;
                    releasedAt = Stopwatch.GetTimestamp();
                    // This frame's own sample is added once it is presented: the next one takes the release.
                    choiceSample = probe!.Samples.Count + 1;
                    // A list is needed even when the time is not wanted, since null would mean
                    // that nothing is awaited and the step below would finish at once.
                    timesInto = into ?? new List<double>();
                    shownAfter = null;
                });
            // Until the choice is shown, then half a second for the band's tick to settle.
            steps.Enqueue(_ => timesInto == null);
            Wait(30);
        }

        private ColourBand Band() => main!.Runtime.FindBehaviours<ColourBand>().Single();

        private static Vector2 CentreOf(Engine.Core.GameObject cell)
        {
            // Corners 0 and 2 lie diagonally opposite, so their mean is the centre: (10, 20) and
            // (50, 80) give (30, 50).
            Vector3[] corners = cell.GetComponent<RectTransform>()!.GetWorldCorners();
            return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        }

        /// <summary>
        /// Wraps an action as a step that is finished after a single call.
        /// </summary>
        private void Do(Action<Engine.Core.Runtime> step) => steps.Enqueue(runtime =>
        {
            step(runtime);
            return true;
        });

        private void Wait(int frames)
        {
            // Queues one empty step per frame, so 30 means half a second only while the game keeps
            // to 60 frames a second.
            for (int i = 0; i < frames; i++)
            {
                Do(_ => { });
            }
        }

        private void Finish(Engine.Core.Runtime runtime)
        {
            FrameProbe.Stop();
            phase = Phase.Done;
            double usual99 = Stats.Percentile(usual.Select(s => s.Whole), 99);
            // Max throws on an empty sequence of doubles, hence the NaN.
            double choosingMax = choosing.Count == 0 ? double.NaN : choosing.Max(s => s.Whole);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result usual frames (necklace worn, still)    frames {usual.Count,5}  whole p50 {Stats.Median(usual.Select(s => s.Whole)),6:F2} p99 {usual99,6:F2} max {usual.Max(s => s.Whole),6:F2}"));
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result frames while choosing ({cold.Count + warm.Count} choices) frames {choosing.Count,5}  whole p50 {Stats.Median(choosing.Select(s => s.Whole)),6:F2} p99 {Stats.Percentile(choosing.Select(s => s.Whole), 99),6:F2} max {choosingMax,6:F2}  max / usual p99 {choosingMax / usual99,5:F2} (goal at most 1.50)"));
            double usualOwn99 = Stats.Percentile(usual.Select(s => s.OwnWork), 99);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result the frames that took the releases ({choiceFrames.Count}): own work (update + drawing) p50 {Stats.Median(choiceFrames.Select(s => s.OwnWork)),6:F2} max {choiceFrames.Max(s => s.OwnWork),6:F2}; usual own work p99 {usualOwn99,6:F2}; whole max {choiceFrames.Max(s => s.Whole),6:F2}  max / usual whole p99 {choiceFrames.Max(s => s.Whole) / usual99,5:F2}"));
            PrintChoices("new colour (its pictures made)", cold);
            PrintChoices("colour chosen before", warm);
            // Splits the four longest frames into their shares, to show whether the update, the
            // drawing or the submit made them long.
            string slowest = string.Join("; ", choosing.OrderByDescending(s => s.Whole).Take(4).Select(s => string.Create(CultureInfo.InvariantCulture,
                $"{s.Whole:F1} = update {s.Update:F1} + drawing {s.Draw:F1} + GL submit {s.Submit:F1}")));
            Console.Out.WriteLine($"result   slowest frames while choosing, ms: {slowest}");
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result a frame at 60 a second is 16.7 ms: a choice can be on screen no sooner than the next frame's end; load {loadAtStart:F1} at the start, {Machine.LoadNow():F1} at the end"));
            // Set before the quit is asked for, because RunWindow reads it as soon as the host's
            // loop has ended.
            IsDone = true;
            runtime.RequestQuit();
        }

        private static void PrintChoices(string name, List<double> times)
        {
            // Reached by the warm times after a single round; Max below would throw on them.
            if (times.Count == 0)
            {
                Console.Out.WriteLine($"result {name}: no choices");
                return;
            }
            // The last figure is the slowest choice as a share of the goal: 40 ms gives 0.80, and
            // anything above 1 misses it.
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result release to on screen, {name,-32} choices {times.Count,3}  p50 {Stats.Median(times),6:F1} max {times.Max(),6:F1}  max / 50 ms goal {times.Max() / 50,5:F2}"));
        }
    }
}
