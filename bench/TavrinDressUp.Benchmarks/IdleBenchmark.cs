/*
 * The CPU and frame costs of the untouched game are measured by two processes. Run, in the parent,
 * starts child processes, sends them commands as lines and waits for the answers, and reads their
 * CPU ticks from outside. RunWindow is the child's side: a reader thread queues the input lines,
 * and Script carries them out on the frame loop, one at a time. The bare window comes first,
 * because later CPU figures are divided by its result. Commands build on the state the earlier
 * ones left, so their order matters. A second game with a larger catalog then shows how the sway's
 * frames change with the number of decorations.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// What a player's machine spends while nobody touches the game: the CPU time (utime + stime
/// of /proc/PID/stat) of the real game in its window, read from outside the process over some
/// seconds, on the start screen after its opening, on the main screen at rest with the head's
/// sway off and on, and with the fullest outfit (every kind worn and twenty decorations) swaying.
/// The bare window of the same engine, which only clears at 60 frames a second, is measured in
/// the same run and every figure is given beside it.
/// </summary>
public sealed class IdleBenchmark
{
    public const string CHILD = "idle-child";

    /// <summary>The game's child over a test catalog with more decorations than the shipped one.</summary>
    public const string DECORATIONS_CHILD = "idle-decorations-child";

    // Copies of each decoration kind's shipped items added to the test catalog: with the
    // shipped 18 that makes 60 decorations to wear at once.
    private const int COPIES_PER_KIND = 21;
    private const int WIDTH = 540;
    private const int HEIGHT = 960;
    private const int DECORATIONS = 20;

    /// <summary>
    /// The length of each CPU reading also sets its resolution: at 100 ticks a second, one tick
    /// over 10 s is 0.001 cores.
    /// </summary>
    public int Seconds { get; init; } = 10;

    public void Run(TextWriter output)
    {
        output.WriteLine($"CPU of the game in a {WIDTH}x{HEIGHT} window over {Seconds} s each, in cores (utime + stime / wall time), beside the bare window that only clears at 60 frames a second");
        double bare;
        string bareFrames;
        using (var child = new MemoryBenchmark.Child(MemoryBenchmark.BARE_CHILD))
        {
            child.WaitFor("ready", TimeSpan.FromMinutes(1));
            Thread.Sleep(2000);
            bare = Cores(child.Pid);
            child.Send("probe");
            bareFrames = child.WaitFor("probed", TimeSpan.FromMinutes(1));
            child.Send("quit");
            child.WaitForExit();
        }
        // The fields come in the order of FrameFigures.Of: count, median, p99 and longest, so b[1]
        // to b[3] are the three times.
        string[] b = bareFrames.Split(' ');
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"bare window, clear only",-44} {bare,7:F3} cores, load {Machine.LoadAverage()}; frames p50 {b[1]}, p99 {b[2]}, max {b[3]} ms"));
        using var game = new MemoryBenchmark.Child(CHILD);
        game.WaitFor("start-screen", TimeSpan.FromMinutes(1));
        Report(output, "start screen after its opening", Cores(game, out string startFrames), bare, startFrames);
        // Each state starts from the one before: "full" dresses the cat while the sway is still
        // on, "dismiss" only takes the alert away, and "sway-off" keeps the outfit.
        foreach ((string command, string label) in new[]
        {
            ("main", "main screen at rest, sway off"),
            ("sway-on", "main screen at rest, sway on"),
            ("full", "fullest outfit, sway on, under an alert"),
            ("dismiss", "fullest outfit, sway on"),
            ("sway-off", "fullest outfit, sway off"),
        })
        {
            game.Send(command);
            string said = game.WaitFor("done", TimeSpan.FromMinutes(2));
            // Of these commands only "full" answers with a note, which says how much was really
            // worn.
            if (said.Length > 0)
            {
                output.WriteLine("  " + said);
            }
            // Arguments are evaluated from left to right, so Cores has filled frames by the time
            // it is passed on.
            Report(output, label, Cores(game, out string frames), bare, frames);
        }
        output.WriteLine($"frames of taps through real X input (drawn frames only; a frame that changes nothing is not drawn), ms, beside the bare window's frames (load {Machine.LoadAverage()}):");
        output.WriteLine($"{"",-44} {"frames",7} {"median",7} {"p99",7} {"max",7}");
        output.WriteLine(FramesLine("bare window, clear only", bareFrames));
        string window = MemoryBenchmark.FindWindow(TITLE);
        Xdotool("windowfocus", "--sync", window);
        // The points are pixels inside the 540x960 window, so they hold only for that size and the
        // main screen's present layout. Going back and forth between two cells makes each tap a
        // change.
        foreach ((string label, int y, int[] xs) in new[]
        {
            // The strip's third and fourth cells, then the grid's second and third of its first row.
            ("taps on a kind (4, two kinds in turn)", 623, new[] { 237, 330, 237, 330 }),
            ("taps on an item (4, two items in turn)", 749, new[] { 206, 333, 206, 333 }),
        })
        {
            // Each row has its own probe, started before its taps and read after them, so the two
            // kinds of tap do not mix.
            game.Send("probe-start");
            game.WaitFor("done", TimeSpan.FromMinutes(1));
            foreach (int x in xs)
            {
                Xdotool("mousemove", "--window", window, N(x), N(y), "mousedown", "1", "sleep", "0.06", "mouseup", "1");
                // Gives the frames that follow a tap time to be drawn before the next tap or the
                // end of the probe.
                Thread.Sleep(1500);
            }
            game.Send("probe-stop");
            output.WriteLine(FramesLine(label, game.WaitFor("probed", TimeSpan.FromMinutes(1))));
        }
        game.Send("quit");
        game.WaitForExit();
        // The first game has exited by now, so the two games do not compete for the machine.
        RunDecorations(output, bare);
    }

    // The sway's frames as the decorations grow: whatever stands still should cost the same
    // however much of it there is, so the p99 with 60 is set beside the p99 with none.
    private void RunDecorations(TextWriter output, double bare)
    {
        output.WriteLine($"sway on, start outfit and 0, 20 and 60 decorations (a test catalog: the shipped 18 and {COPIES_PER_KIND} copies of each decoration kind's items), load {Machine.LoadAverage()}:");
        using var game = new MemoryBenchmark.Child(DECORATIONS_CHILD);
        game.WaitFor("start-screen", TimeSpan.FromMinutes(1));
        foreach (string command in new[] { "main", "sway-on" })
        {
            game.Send(command);
            game.WaitFor("done", TimeSpan.FromMinutes(2));
        }
        double? noneP99 = null;
        // The second number is what this step adds to those already worn: 0, then 20, then 40 more
        // to reach 60.
        foreach ((int total, int added) in new[] { (0, 0), (20, 20), (60, 40) })
        {
            if (added > 0)
            {
                game.Send("decorate " + N(added));
                string said = game.WaitFor("done", TimeSpan.FromMinutes(2));
                output.WriteLine("  " + said);
            }
            double cores = Cores(game, out string frames, out string[] probed);
            string ratio = "";
            // A probe that saw no drawn frame has no p99 to compare, so it gets no ratio and
            // cannot become the base. With a base of 10.0 ms, a p99 of 12.0 ms prints 1.20.
            if (probed[0] != "0" && double.TryParse(probed[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double p99))
            {
                noneP99 ??= p99;
                ratio = string.Create(CultureInfo.InvariantCulture, $"; p99 = {p99 / noneP99.Value:F2} x the p99 with none");
            }
            Report(output, $"{total} decorations, sway on", cores, bare, frames + ratio);
        }
        game.Send("quit");
        game.WaitForExit();
    }

    private const string TITLE = "Tavrin Dress Up (idle benchmark)";

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string FramesLine(string label, string probed)
    {
        string[] p = probed.Split(' ');
        return $"{label,-44} {p[0],7} {p[1],7} {p[2],7} {p[3],7}";
    }

    private static void Xdotool(params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        // Read to the end before the wait: a child that fills a redirected pipe nobody reads would
        // block, and WaitForExit with it.
        p.StandardError.ReadToEnd();
        p.WaitForExit();
    }

    private static void Report(TextWriter output, string label, double cores, double bare, string frames) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-44} {cores,7:F3} cores = {cores / bare,5:F2} x bare, load {Machine.LoadAverage()}; {frames}"));

    // Settled first: what was just asked for (a scene, a pop of new parts, a button's pulse)
    // ends, or goes on for good (the sway), before the CPU is read. The frames the game drew and updated meanwhile are asked for before and after; asking
    // wakes the loop once each time, which the figure includes.
    private double Cores(MemoryBenchmark.Child game, out string frames) => Cores(game, out frames, out _);

    private double Cores(MemoryBenchmark.Child game, out string frames, out string[] probed)
    {
        // The order nests the readings: the game settles, the counters and the probe are started,
        // and the CPU ticks are read innermost, right beside the clock, so that the exchange of
        // commands stays out of the CPU figure as far as possible.
        game.Send("settle");
        game.WaitFor("settled", TimeSpan.FromMinutes(1));
        (long drawn, long updated) = Counts(game);
        game.Send("probe-start");
        game.WaitFor("done", TimeSpan.FromMinutes(1));
        long before = Machine.CpuTicks(game.Pid);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(Seconds));
        long after = Machine.CpuTicks(game.Pid);
        // The measured time is used instead of Seconds, because a sleep can last longer than
        // asked.
        double seconds = clock.Elapsed.TotalSeconds;
        game.Send("probe-stop");
        probed = game.WaitFor("probed", TimeSpan.FromMinutes(1)).Split(' ');
        (long drawnAfter, long updatedAfter) = Counts(game);
        frames = string.Create(CultureInfo.InvariantCulture, $"{(drawnAfter - drawn) / seconds:F1} drawn and {(updatedAfter - updated) / seconds:F1} updated frames a second")
            + (probed[0] == "0" ? "" : $"; drawn frames p50 {probed[1]}, p99 {probed[2]}, max {probed[3]} ms");
        // The cast keeps the division from dropping its fraction: at 100 ticks a second, 45 ticks
        // over 10 s give 0.045 cores.
        return (after - before) / (double)Machine.TICKS_PER_SECOND / seconds;
    }

    private static (long Drawn, long Updated) Counts(MemoryBenchmark.Child game)
    {
        game.Send("count");
        string[] parts = game.WaitFor("counted", TimeSpan.FromMinutes(1)).Split(' ');
        // The answer also carries the seconds to the next work and the number of routines; only
        // the two frame counters are used here.
        return (long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private double Cores(int pid)
    {
        // A fixed wait takes the place of the "settle" command here, as the bare window goes on
        // drawing and would not come to rest.
        Thread.Sleep(2000);
        long before = Machine.CpuTicks(pid);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(Seconds));
        long after = Machine.CpuTicks(pid);
        return (after - before) / (double)Machine.TICKS_PER_SECOND / clock.Elapsed.TotalSeconds;
    }

    /// <summary>The game's child: the real game in its window, moved between the measured states by lines on its input.</summary>
    public static int RunWindow(bool hasMoreDecorations = false)
    {
        // Declared before the host and so disposed after it: the folder is deleted only once the
        // window that uses it has been closed.
        using var folder = new GameFolder();
        if (hasMoreDecorations)
        {
            string shipped = Path.Combine(folder.Folders.AssetsFolder, DBManager.FILE_NAME);
            string fronts = folder.DatabasePath + ".fronts";
            // Two passes, as each copies the items of one kind. The second reads the first one's
            // output, so the final database holds both: 18 + 21 + 21 = 60. It has to be in place
            // before the game starts.
            LargeCatalog.LargeCatalogMaker.Make(shipped, fronts, COPIES_PER_KIND, (int)CatPartsKind.CatPartsKindType.Front);
            LargeCatalog.LargeCatalogMaker.Make(fronts, folder.DatabasePath, COPIES_PER_KIND, (int)CatPartsKind.CatPartsKindType.Rear);
            File.Delete(fronts);
        }
        // The fixed size keeps the parent's tap points valid, and drawing only changes is what
        // lets the drawn count fall below the updated one.
        var options = new WindowHostOptions
        {
            Title = TITLE, Width = WIDTH, Height = HEIGHT,
            AssetsRoot = folder.Folders.AssetsFolder, IsResizable = false, DrawsOnlyChanges = true,
        };
        // Filled by the reader thread and emptied by the frame loop, hence a concurrent queue.
        var commands = new ConcurrentQueue<string>();
        WindowHost? window = null;
        using var host = new WindowHost(options, runtime =>
        {
            // Both openers only report success, so nothing outside the game is opened during a
            // measurement.
            runtime.Services.Set(new AddressOpener(_ => true));
            runtime.Services.Set(new FileOpener(_ => Task.FromResult(true)));
            TavrinDressUp.Program.Start(runtime, folder.Folders, folder.Prefs);
        });
        // Must be set before the reader thread starts, because that thread calls Wake on it.
        window = host;
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null)
            {
                commands.Enqueue(line.Trim());
                // Woken after the line is queued: a resting loop would otherwise leave the command
                // lying until something else woke it.
                window.Wake();
            }
            // The input ends when the parent closes it or dies; the child then quits by itself
            // instead of staying behind.
            commands.Enqueue("quit");
            window.Wake();
        }) { IsBackground = true };
        reader.Start();
        var script = new Script(commands, folder.Prefs);
        // Hooked to updated and not to drawn frames, so that commands are answered even while
        // nothing on the screen changes.
        host.FrameUpdated += script.OnFrame;
        host.Run();
        return 0;
    }

    private sealed class Script(ConcurrentQueue<string> commands, Preferences prefs)
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private TimeSpan settleUntil = TimeSpan.FromSeconds(4);
        private bool isStartSaid;
        /// <summary>
        /// The command being carried out. It stays set over as many frames as the command needs,
        /// and the next one is taken from the queue only when it is null again.
        /// </summary>
        private string? pending;
        private TimeSpan? settleStart;
        private TimeSpan lastDrawAt;
        private long lastDrawn;

        public void OnFrame(WindowHost h)
        {
            Engine.Core.Runtime runtime = h.Runtime;
            if (!isStartSaid)
            {
                if (clock.Elapsed >= settleUntil && runtime.FindBehaviours<IntroCanvas>().Count > 0)
                {
                    isStartSaid = true;
                    Console.Out.WriteLine("start-screen");
                }
                return;
            }
            if (pending == null && commands.TryDequeue(out string? command))
            {
                // "quit" is left pending, so no later command is taken while the window closes.
                pending = command;
                if (command == "quit")
                {
                    h.RequestClose();
                    return;
                }
                if (command == "main")
                {
                    // Stored before the start screen is left, so the main screen finds the sway
                    // switched off when it comes up.
                    prefs.SetInt(CatPartsView.SETTING_CAT_PARTS_ANIM, 0);
                    runtime.FindBehaviours<IntroCanvas>().Single().InitCatInfo();
                }
            }
            // Handled ahead of the switch because the command carries a number: "decorate 40" asks
            // for 40 more.
            if (pending != null && pending.StartsWith("decorate ", StringComparison.Ordinal))
            {
                MainCanvas decorated = MainOf(runtime);
                int asked = int.Parse(pending["decorate ".Length..], CultureInfo.InvariantCulture);
                int worn = WearDecorations(decorated, DBManager.Instance!, asked);
                Done(decorated, $"{worn} more decorations worn, {runtime.Renderers.Count} renderers");
                return;
            }
            switch (pending)
            {
                case "settle":
                    // Settled once no frame has been drawn for a second, or after ten seconds
                    // of frames (something that moves for good).
                    settleStart ??= clock.Elapsed;
                    // If a frame was drawn since the last look, the quiet second starts again from
                    // now; if none was, the older time stands and the wait can end at once.
                    if (h.DrawnFrames != lastDrawn)
                    {
                        lastDrawn = h.DrawnFrames;
                        lastDrawAt = clock.Elapsed;
                    }
                    // With the sway on, frames keep coming and the quiet second may not occur, so
                    // the ten seconds end the wait.
                    if (clock.Elapsed - lastDrawAt >= TimeSpan.FromSeconds(1) || clock.Elapsed - settleStart >= TimeSpan.FromSeconds(10))
                    {
                        // Cleared so that the next "settle" gets ten seconds of its own.
                        settleStart = null;
                        pending = null;
                        Console.Out.WriteLine("settled");
                    }
                    else
                    {
                        // The loop may rest meanwhile; it is asked again soon.
                        runtime.KeepAwake();
                    }
                    break;
                case "probe-start":
                    Engine.Rendering.FrameProbe.Start();
                    pending = null;
                    Console.Out.WriteLine("done ");
                    break;
                case "probe-stop":
                    pending = null;
                    // Read before Stop, while the probe is still the active one; a "probe-start"
                    // must have come first.
                    Console.Out.WriteLine("probed " + FrameFigures.Of(Engine.Rendering.FrameProbe.Active!));
                    Engine.Rendering.FrameProbe.Stop();
                    break;
                case "count":
                    pending = null;
                    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"counted {h.DrawnFrames} {h.UpdatedFrames} {runtime.SecondsToNextWork():F3} {runtime.Routines.Count}"));
                    break;
                // Until the guard holds, no case matches and the command stays pending, so it is
                // tried again on the next frame and "done" is said only once the main screen is
                // up.
                case "main" when runtime.Scenes.ActiveScene.Name == IntroCanvas.MAIN_SCENE && runtime.FindBehaviours<MainCanvas>().Count == 1:
                    Done(runtime.FindBehaviours<MainCanvas>().Single(), "");
                    break;
                case "sway-on":
                    // "sway-off" makes the same pair of calls, so the stored number, 1 here and 0
                    // there, is what decides. It has to be stored before the calls.
                    prefs.SetInt(CatPartsView.SETTING_CAT_PARTS_ANIM, 1);
                    MainOf(runtime).SetCatPartsAmin(false);
                    MainOf(runtime).SetCatPartsAmin(true);
                    Done(MainOf(runtime), "");
                    break;
                case "sway-off":
                    prefs.SetInt(CatPartsView.SETTING_CAT_PARTS_ANIM, 0);
                    MainOf(runtime).SetCatPartsAmin(false);
                    MainOf(runtime).SetCatPartsAmin(true);
                    Done(MainOf(runtime), "");
                    break;
                case "dismiss":
                    runtime.FindBehaviours<AlertViewController>().ForEach(a => a.Dismiss());
                    Done(MainOf(runtime), "");
                    break;
                case "full":
                    MainCanvas main = MainOf(runtime);
                    DBManager db = DBManager.Instance!;
                    (int worn, int tried) = Outfits.WearFullOutfit(main, db);
                    int decorations = WearDecorations(main, db, DECORATIONS);
                    main.SetCatPartsAmin(false);
                    main.SetCatPartsAmin(true);
                    Done(main, $"{worn} of {tried} kinds worn, {decorations} decorations, {runtime.Renderers.Count} renderers");
                    break;
            }
        }

        private static MainCanvas MainOf(Engine.Core.Runtime runtime) => runtime.FindBehaviours<MainCanvas>().Single();

        /// <summary>
        /// The canvas itself is not used, but callers fetch it with Single, which throws unless
        /// exactly one main screen exists, so "done" is not said without one.
        /// </summary>
        private void Done(MainCanvas main, string note)
        {
            _ = main;
            pending = null;
            Console.Out.WriteLine("done " + note);
        }

        // Decorations are kinds that take several items at once: tapped one after another, each stays.
        private static int WearDecorations(MainCanvas main, DBManager db, int count)
        {
            ItemScrollContent items = main.itemScrollContent!;
            // The count is relative to this: with 12 items worn before and 20 asked for, the loop
            // stops at 32.
            int before = Outfits.WornItems(db).Count;
            foreach (CatPartsKind kind in db.GetListCatPartsKind().Where(k => k.catPartsKindType is CatPartsKind.CatPartsKindType.Front or CatPartsKind.CatPartsKindType.Rear))
            {
                foreach (CatPartsItem item in db.GetListCatPartsItem(kind))
                {
                    // Read from the database again before each item, so only clicks that really
                    // left something worn count towards the goal.
                    if (Outfits.WornItems(db).Count - before >= count)
                    {
                        return count;
                    }
                    if (!Outfits.WornItems(db).Contains(item.seq))
                    {
                        items.ClickItem(item);
                    }
                }
            }
            // Reached when the catalog runs out first: asked for 20 with only 18 left to put on,
            // it returns at most 18.
            return Outfits.WornItems(db).Count - before;
        }
    }
}
