using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// The random outfit and undo buttons in the real 540×960 window over the shipped catalog, its
/// frame loop unthrottled so a frame is as long as its work. First the usual frames: the main
/// screen standing still. Then taps on the dice (twice) and on undo (once), round after round,
/// pressed for 60 ms and released through the engine's input queue as the mouse does, and
/// between them the key R: the key has no press before it, so its outfit is dressed and its
/// pictures read in its own frame, the work a tap on the dice readies while the finger is down.
/// A tap is on screen when a frame has been presented in which the outfit is the new one and
/// every worn part draws its picture; its time runs from the release's (or key's) push to the
/// end of that present. Every frame from the press until the pop of what came on is over is
/// put against the usual frames' p99 of the same run.
/// </summary>
public sealed class OutfitToolsBenchmark
{
    public const string CHILD = "outfit-tools-child";

    public int Rounds { get; init; } = 15;

    public void Run(TextWriter output)
    {
        output.WriteLine("Random outfits and undo in a 540x960 window, shipped catalog (ms; whole = first update to picture shown; own = update + layout + filling the batches)");
        WindowChild.Run(output, "outfit tools", CHILD, Rounds.ToString(CultureInfo.InvariantCulture));
    }

    public static int RunWindow(int rounds)
    {
        using var folder = new GameFolder();
        var options = new WindowHostOptions { Title = "Tavrin Dress Up (outfit tools benchmark)", Width = 540, Height = 960, AssetsRoot = folder.Folders.AssetsFolder, IsResizable = false };
        using var host = new WindowHost(options, runtime => TavrinDressUp.Program.Start(runtime, folder.Folders, folder.Prefs)) { IsFixedTimeStep = false };
        var script = new Script(rounds);
        host.FrameDrawn += script.OnFrameDrawn;
        host.Run();
        return script.IsDone ? 0 : 1;
    }

    /// <summary>One tap measured: from the release to its outfit presented, and the frames around it.</summary>
    private sealed record TapResult(double OnScreenMs, int FramesToShow, List<FrameSample> Frames);

    private sealed class Script
    {
        private const int USUAL_FRAMES = 600;
        private static readonly TimeSpan pressHeld = TimeSpan.FromMilliseconds(60);

        // How long before its press the mouse is on the tool, for the taps that give it that time.
        private static readonly TimeSpan mouseAhead = TimeSpan.FromMilliseconds(200);
        private static readonly TimeSpan showLimit = TimeSpan.FromSeconds(3);
        // The pop of what came on, with a margin: a frame for each 10 ms of it at the least.
        private static readonly TimeSpan afterShown = TimeSpan.FromSeconds(CatPartsViewPop + 0.2);

        private readonly int rounds;
        private int frame;
        private int phaseStart;
        private Phase phase = Phase.Intro;
        private MainCanvas? main;
        private FrameProbe? probe;
        private readonly List<FrameSample> usual = new();
        private readonly List<FrameSample> dressedStill = new();
        private readonly List<TapResult> randoms = new();
        private readonly List<TapResult> keys = new();
        private readonly List<TapResult> undos = new();
        private readonly List<TapResult> undosReached = new();
        private readonly Queue<Func<Runtime, bool>> steps = new();
        private double loadAtStart;
        private int missed;

        public Script(int rounds) => this.rounds = rounds;

        public bool IsDone { get; private set; }

        private static double CatPartsViewPop => TavrinDressUp.Stage.CatPartsView.POP_SECONDS;

        private enum Phase { Intro, Loading, Settle, Usual, Steps, Done }

        public void OnFrameDrawn(WindowHost h)
        {
            frame++;
            Runtime runtime = h.Runtime;
            switch (phase)
            {
                case Phase.Intro when runtime.FindBehaviours<IntroCanvas>().FirstOrDefault() is { } intro:
                    intro.InitCatInfo();
                    phase = Phase.Loading;
                    break;
                case Phase.Loading when runtime.Scenes.ActiveScene.Name == IntroCanvas.MAIN_SCENE:
                    main = runtime.FindBehaviours<MainCanvas>().Single();
                    phase = Phase.Settle;
                    phaseStart = frame;
                    break;
                case Phase.Settle when frame - phaseStart > 90:
                    loadAtStart = Machine.LoadNow();
                    probe = FrameProbe.Start(USUAL_FRAMES * 4);
                    phase = Phase.Usual;
                    break;
                case Phase.Usual when probe!.Samples.Count >= USUAL_FRAMES:
                    usual.AddRange(probe.Samples);
                    probe.Clear();
                    Plan();
                    phase = Phase.Steps;
                    break;
                case Phase.Steps:
                    if (steps.TryPeek(out Func<Runtime, bool>? step))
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

        private void Plan()
        {
            for (int round = 0; round < rounds; round++)
            {
                Tap("Random", randoms);
                Tap(null, keys);
                Tap("Undo", undos);
                Tap("Random", randoms);
                // A mouse that reaches undo a moment before it presses, as a player's does; the
                // roll after it only brings back a step to undo and is not counted.
                Tap("Undo", undosReached, mouseAhead);
                Tap("Random", new List<TapResult>());
            }
            // The dressed cat standing still, for scale: more parts than the first outfit.
            Do(_ => probe!.Clear());
            for (int i = 0; i < USUAL_FRAMES / 2; i++)
            {
                Do(_ => { });
            }
            Do(_ =>
            {
                dressedStill.AddRange(probe!.Samples);
                probe.Clear();
            });
        }

        // A tap on one of the outfit tools: pressed where it stands, held as a player's tap is,
        // released; or the key R (no tool). Then frames until the outfit is on screen and its pop is over.
        // With a time ahead, the mouse comes onto the tool that long before the press, and the
        // frames in between count as the tap's too.
        private void Tap(string? tool, List<TapResult> into, TimeSpan ahead = default)
        {
            Vector2 at = default;
            long pressed = 0, released = 0, shownAt = 0;
            Outfit? before = null;
            int shownFrame = -1, shownFrameNumber = 0, releaseFrame = 0;
            double drawnMs = 0;
            Do(runtime =>
            {
                before = main!.cat!.Wardrobe.Outfit;
                probe!.Clear();
                if (tool == null)
                {
                    runtime.Input.Push(InputEvent.KeyPress(Keys.R));
                    runtime.Input.Push(InputEvent.KeyRelease(Keys.R));
                    pressed = released = Stopwatch.GetTimestamp();
                    releaseFrame = frame;
                    return;
                }
                GameObject button = main.goOutfitTools!.Children.Single(c => c.Name == tool);
                Vector3[] corners = button.GetComponent<RectTransform>()!.GetWorldCorners();
                at = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
                runtime.Input.Push(InputEvent.Move(at.X, at.Y));
                pressed = Stopwatch.GetTimestamp();
                if (ahead == TimeSpan.Zero)
                {
                    runtime.Input.Push(InputEvent.Down(at.X, at.Y));
                }
            });
            if (tool != null && ahead > TimeSpan.Zero)
            {
                steps.Enqueue(runtime =>
                {
                    if (Stopwatch.GetElapsedTime(pressed) < ahead)
                    {
                        return false;
                    }
                    runtime.Input.Push(InputEvent.Down(at.X, at.Y));
                    pressed = Stopwatch.GetTimestamp();
                    return true;
                });
            }
            if (tool != null)
            {
                Release();
            }
            Show();

            void Release() => steps.Enqueue(runtime =>
            {
                if (Stopwatch.GetElapsedTime(pressed) < pressHeld)
                {
                    return false;
                }
                runtime.Input.Push(InputEvent.Up(at.X, at.Y));
                runtime.Input.Push(InputEvent.Move(4, 4));
                released = Stopwatch.GetTimestamp();
                releaseFrame = frame;
                return true;
            });
            void Show() => steps.Enqueue(runtime =>
            {
                if (shownFrame < 0)
                {
                    if (!ReferenceEquals(main!.cat!.Wardrobe.Outfit, before) && IsEveryPartDrawn(main))
                    {
                        // This frame is drawn; its sample, with the present, is the next one in the probe.
                        drawnMs = Stopwatch.GetElapsedTime(released).TotalMilliseconds;
                        shownFrame = probe!.Samples.Count;
                        shownFrameNumber = frame;
                        shownAt = Stopwatch.GetTimestamp();
                    }
                    else if (Stopwatch.GetElapsedTime(released) > showLimit)
                    {
                        missed++;
                        return true;
                    }
                    return false;
                }
                if (Stopwatch.GetElapsedTime(shownAt) < afterShown || probe!.Samples.Count <= shownFrame)
                {
                    return false;
                }
                FrameSample shown = probe.Samples[shownFrame];
                double present = shown.Whole - shown.Update - shown.Draw - shown.Submit;
                into.Add(new TapResult(drawnMs + present, shownFrameNumber - releaseFrame, probe.Samples.ToList()));
                return true;
            });
        }

        // Every part on the two stages draws its picture (a part made this frame gets its renderer's picture on its first start).
        private static bool IsEveryPartDrawn(MainCanvas main)
        {
            foreach (var table in new[] { main.cat!.hashtableCatPartsKindGroups, main.bg!.hashtableCatPartsKindGroups })
            {
                foreach (Dictionary<int, List<GameObject>> groups in table.Values)
                {
                    foreach (List<GameObject> parts in groups.Values)
                    {
                        foreach (GameObject part in parts)
                        {
                            if (part.GetComponent<CatParts>() is { sp: { } picture } && part.GetComponent<SpriteRenderer>() is { } drawn && !ReferenceEquals(drawn.Sprite, picture))
                            {
                                return false;
                            }
                        }
                    }
                }
            }
            return true;
        }

        private void Do(Action<Runtime> step) => steps.Enqueue(runtime =>
        {
            step(runtime);
            return true;
        });

        private void Finish(Runtime runtime)
        {
            FrameProbe.Stop();
            phase = Phase.Done;
            double usualWhole = Stats.Percentile(usual.Select(s => s.Whole), 99);
            double usualOwn = Stats.Percentile(usual.Select(s => s.OwnWork), 99);
            Print("usual (main screen, still)", usual, usualWhole);
            Print("dressed at random, still", dressedStill, usualWhole);
            Print($"random outfit ({randoms.Count} taps)", randoms, usualWhole);
            Print($"the key R ({keys.Count} keys)", keys, usualWhole);
            Print($"undo ({undos.Count} taps)", undos, usualWhole);
            Print($"undo, mouse on it {mouseAhead.TotalMilliseconds:F0} ms first ({undosReached.Count})", undosReached, usualWhole);
            if (randoms.Count > 0 && keys.Count > 0)
            {
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"result the dice (readied while pressed) against the key R (dressed in its frame): on screen p50 {Stats.Median(randoms.Select(t => t.OnScreenMs)) / Stats.Median(keys.Select(t => t.OnScreenMs)):F2}, longest frame {randoms.Max(t => t.Frames.Max(f => f.Whole)) / keys.Max(t => t.Frames.Max(f => f.Whole)):F2}"));
            }
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result usual p99: whole {usualWhole:F2} ms, own {usualOwn:F2} ms; goals: a random outfit on screen within 100 ms of the release, no frame over 1.5 x the usual whole p99 ({1.5 * usualWhole:F2} ms)"));
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result {missed} taps not shown within {showLimit.TotalSeconds:F0} s; {main!.cat!.Wardrobe.History.UndoCount} steps to undo at the end; load {loadAtStart:F1} at the start, {Machine.LoadNow():F1} at the end"));
            IsDone = true;
            runtime.RequestQuit();
        }

        private static void Print(string name, List<TapResult> taps, double usualWhole)
        {
            if (taps.Count == 0)
            {
                Console.Out.WriteLine($"result {name}: none shown");
                return;
            }
            List<double> times = taps.Select(t => t.OnScreenMs).ToList();
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result {name,-30} on screen after the release, ms: p50 {Stats.Median(times):F1} p90 {Stats.Percentile(times, 90):F1} max {times.Max():F1} (of the goal: {times.Max() / 100:F2}); frames from the release to it: {string.Join(",", taps.Select(t => t.FramesToShow).Distinct().Order())}"));
            // Each tap's longest frame: one slow tap (the run's first, with nothing readied before it) is told apart from all of them being slow.
            List<double> longest = taps.Select(t => t.Frames.Count == 0 ? 0 : t.Frames.Max(f => f.Whole)).ToList();
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result {name,-30} longest frame of each tap, ms: p50 {Stats.Median(longest):F1} p90 {Stats.Percentile(longest, 90):F1} max {longest.Max():F1} (x usual p99: {Stats.Median(longest) / usualWhole:F2} / {Stats.Percentile(longest, 90) / usualWhole:F2} / {longest.Max() / usualWhole:F2}); the first tap's {longest[0]:F1}; taps over 1.5 x: {longest.Count(l => l > 1.5 * usualWhole)} of {longest.Count}"));
            Print(name + ", every frame", taps.SelectMany(t => t.Frames).ToList(), usualWhole);
        }

        private static void Print(string name, List<FrameSample> samples, double usualWhole)
        {
            if (samples.Count == 0)
            {
                Console.Out.WriteLine($"result {name}: no frames");
                return;
            }
            double whole99 = Stats.Percentile(samples.Select(s => s.Whole), 99);
            double wholeMax = samples.Max(s => s.Whole);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result {name,-38} frames {samples.Count,5}  whole p50 {Stats.Median(samples.Select(s => s.Whole)),6:F2} p99 {whole99,6:F2} max {wholeMax,6:F2}  own p50 {Stats.Median(samples.Select(s => s.OwnWork)),6:F2} p99 {Stats.Percentile(samples.Select(s => s.OwnWork), 99),6:F2} max {samples.Max(s => s.OwnWork),6:F2}  max / usual p99 {wholeMax / usualWhole,5:F2}"));
            string slowest = string.Join("; ", samples.OrderByDescending(s => s.Whole).Take(4).Select(s => string.Create(CultureInfo.InvariantCulture,
                $"{s.Whole:F1} = update {s.Update:F1} + drawing {s.Draw:F1} + GL submit {s.Submit:F1} + the rest {s.Whole - s.Update - s.Draw - s.Submit:F1}")));
            Console.Out.WriteLine($"result   slowest frames, ms: {slowest}");
        }
    }
}
