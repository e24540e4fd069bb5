/*
 * Measures how much memory the game's process holds as it is used, by running it as a child
 * process and reading its size from the parent. Run is the parent's side: it measures a bare
 * window, starts the game, has it wear the catalog, then lets RandomPlayer work the window while
 * it takes samples. RunBareWindow and RunWindow are the children's side. The two talk in lines of
 * text: the child says "ready" and "worn", the parent sends "wear" and "quit". ReadCommands takes
 * the orders in on a thread of its own, and the frame-drawn handlers act on them, so the game is
 * touched from its frame loop.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Platform;
using TavrinDressUp.Secrets;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// Resident memory of the real game in its window, read from outside the process (VmRSS), with
/// its textures and without any forced collection: on the main screen after start, after every
/// item of the catalog has been worn once (each kind selected, each item tapped through the item
/// browser's own handler, every gift and bundle picture opened), and then every ten seconds of
/// random real input (X pointer and keys through xdotool) for some minutes. In the same run a
/// bare window of the same engine and size gives the floor.
/// </summary>
public sealed class MemoryBenchmark
{
    /// <summary>
    /// Passed to the child process as its argument, to say which window it is to open.
    /// </summary>
    public const string CHILD = "memory-child";
    public const string BARE_CHILD = "memory-bare-child";
    /// <summary>
    /// RunWindow gives the window this title and FindWindow looks for exactly this text, so both
    /// have to use the same constant.
    /// </summary>
    public const string TITLE = "Tavrin Dress Up (memory benchmark)";
    private const string BARE_TITLE = "bare window (memory benchmark)";
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    /// <summary>
    /// Length of the random input. The stability figures are taken from the samples of its second
    /// half.
    /// </summary>
    public int Minutes { get; init; } = 10;

    /// <summary>
    /// The same seed gives the same sequence of actions, but how many fit into the time depends on
    /// how fast the machine carries them out.
    /// </summary>
    public int Seed { get; init; } = 20261224;

    public void Run(TextWriter output)
    {
        output.WriteLine($"Resident memory (VmRSS) of the game in a {WIDTH}x{HEIGHT} window, no forced collections; load average at start {Machine.LoadAverage()}");
        // The bare window is closed again before the game's starts, so the two do not compete for
        // the machine while they are measured.
        long bare = MeasureBare();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare window of the same engine: {Mb(bare):F1} MB"));

        // Disposing kills the child if it still runs, so an exception further down does not leave
        // a window open.
        using var child = new Child(CHILD);
        child.WaitFor("ready", TimeSpan.FromMinutes(2));
        long start = MedianResident(child.Pid, 5);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"main screen after start: {Mb(start):F1} MB ({(double)start / bare:F2} x the bare window), load {Machine.LoadNow():F1}"));

        // Sent after "ready", the point from which the child's script looks for this order.
        child.Send("wear");
        string worn = child.WaitFor("worn", TimeSpan.FromMinutes(10));
        // Gives the window three seconds to come to rest after the last item before it is
        // measured.
        Thread.Sleep(3000);
        long afterWearing = MedianResident(child.Pid, 3);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"after wearing every item ({worn}): {Mb(afterWearing):F1} MB = {(double)afterWearing / start:F3} x start, load {Machine.LoadNow():F1}"));

        string window = FindWindow(TITLE);
        var player = new RandomPlayer(window, new Random(Seed), WIDTH, HEIGHT);
        var samples = new List<(double Minutes, long Resident)>();
        var clock = Stopwatch.StartNew();
        // Zero makes the first sample due at once, before any random input.
        var nextSample = TimeSpan.Zero;
        output.WriteLine($"{"minute",7} {"resident MB",12} {"x start",8} {"managed MB",11} {"actions",8} {"load",6}");
        while (clock.Elapsed < TimeSpan.FromMinutes(Minutes))
        {
            // Looked at between two actions, so a sample can be late by as long as one action
            // takes.
            if (clock.Elapsed >= nextSample)
            {
                // A null reading means the process is gone; its error output goes into the
                // exception, as nothing else would show it.
                long resident = Machine.ResidentBytes(child.Pid) ?? throw new InvalidOperationException("The game ended during the random input: " + child.Errors);
                samples.Add((clock.Elapsed.TotalMinutes, resident));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{clock.Elapsed.TotalMinutes,7:F2} {Mb(resident),12:F1} {(double)resident / start,8:F3} {child.LastManaged / 1048576.0,11:F1} {player.Actions,8} {Machine.LoadNow(),6:F1}"));
                // Added to the due time and not to the time now, so delays do not add up: a sample
                // due at 10 s and taken at 10.3 s is still followed by one due at 20 s.
                nextSample += TimeSpan.FromSeconds(10);
                foreach (string note in child.TakeNotes())
                {
                    output.WriteLine("  " + note);
                }
            }
            player.Step();
        }
        // Has to be read before "quit" is sent, while the process still exists.
        long end = MedianResident(child.Pid, 3);
        child.Send("quit");
        child.WaitForExit();

        // With 10 minutes this keeps the samples from minute 5 on, leaving out the growth of the
        // first half. The spread is given about their mean: a lowest of 190 MB about a mean of 200
        // MB prints as -5.0%.
        var lastHalf = samples.Where(s => s.Minutes >= Minutes / 2.0).Select(s => (double)s.Resident).ToList();
        double mean = lastHalf.Average();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"after {Minutes} minutes of random input ({player.Actions} actions): {Mb(end):F1} MB = {(double)end / start:F3} x start (goal: at most 1.15); load at end {Machine.LoadAverage()}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"last half of the run: {lastHalf.Min() / 1048576.0:F1} to {lastHalf.Max() / 1048576.0:F1} MB, {(lastHalf.Min() / mean - 1):+0.0%;-0.0%} to {(lastHalf.Max() / mean - 1):+0.0%;-0.0%} about its mean (goal: within 5 %)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"highest reading {Mb(samples.Max(s => s.Resident)):F1} MB = {(double)samples.Max(s => s.Resident) / start:F3} x start; bare window {Mb(bare):F1} MB"));
    }

    private static double Mb(long bytes) => bytes / 1048576.0;

    /// <summary>
    /// The median keeps one odd reading from deciding the figure. Readings are a second apart, with
    /// no pause after the last, so five of them take about four seconds.
    /// </summary>
    private static long MedianResident(int pid, int readings)
    {
        var values = new List<double>();
        for (int i = 0; i < readings; i++)
        {
            values.Add(Machine.ResidentBytes(pid) ?? throw new InvalidOperationException("The process ended while it was measured."));
            if (i < readings - 1)
            {
                Thread.Sleep(1000);
            }
        }
        return (long)Stats.Median(values);
    }

    /// <summary>
    /// The floor the game is compared with: waits for the first drawn frame, gives the window two
    /// more seconds, measures it and closes it.
    /// </summary>
    private static long MeasureBare()
    {
        using var bare = new Child(BARE_CHILD);
        bare.WaitFor("ready", TimeSpan.FromMinutes(1));
        Thread.Sleep(2000);
        long resident = MedianResident(bare.Pid, 5);
        bare.Send("quit");
        bare.WaitForExit();
        return resident;
    }

    /// <summary>
    /// Answers the X window id that xdotool needs for its later commands. With --sync the search
    /// waits until a window matches. The title is escaped because its brackets would otherwise be
    /// read as a regular expression group, and anchored so that a longer title does not match.
    /// </summary>
    internal static string FindWindow(string title)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { "search", "--sync", "--name", "^" + System.Text.RegularExpressions.Regex.Escape(title) + "$" })
        {
            info.ArgumentList.Add(a);
        }
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        // Output is read to its end before the wait, so xdotool cannot block on a full pipe. If
        // several windows match, the first is used.
        string id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new InvalidOperationException($"No window is called \"{title}\".");
        p.WaitForExit();
        return id.Trim();
    }

    /// <summary>A child window process of this program, spoken to by lines on its standard input and output.</summary>
    internal sealed class Child : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Filled by the output callback and emptied by WaitFor on the caller's thread; it holds
        /// the lines that are neither notes nor heap figures.
        /// </summary>
        private readonly BlockingCollection<string> lines = new();
        private readonly System.Text.StringBuilder errors = new();

        /// <summary>
        /// Starts this same assembly again under dotnet, with the mode as its argument. The
        /// callbacks are attached before reading begins, so the first lines cannot be missed.
        /// </summary>
        public Child(string mode)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(typeof(MemoryBenchmark).Assembly.Location);
            info.ArgumentList.Add(mode);
            process = Process.Start(info) ?? throw new InvalidOperationException("The benchmark could not start its window.");
            // Sorts the child's lines by their first word: "note ..." is queued for TakeNotes,
            // "managed 52428800" sets LastManaged, and the others go to WaitFor. Notes and heap
            // figures can come at any time, and WaitFor would throw them away if they were in the
            // same collection.
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null)
                {
                    // A null line marks the end of the output. Completing the collection lets
                    // WaitFor give up at once and not sit out its limit.
                    lines.CompleteAdding();
                }
                else if (e.Data.StartsWith("note ", StringComparison.Ordinal))
                {
                    notes.Enqueue(e.Data["note ".Length..]);
                }
                else if (e.Data.StartsWith("managed ", StringComparison.Ordinal))
                {
                    LastManaged = long.Parse(e.Data["managed ".Length..], CultureInfo.InvariantCulture);
                }
                else
                {
                    lines.Add(e.Data);
                }
            };
            process.ErrorDataReceived += (_, e) =>
            {
                // This callback runs on another thread than the readers of Errors, and a
                // StringBuilder is not made for that, so both take the lock.
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Pid => process.Id;

        /// <summary>
        /// Field initialisers run before the constructor's body, so the queue exists when the
        /// output callback first uses it, although it stands below.
        /// </summary>
        private readonly ConcurrentQueue<string> notes = new();

        /// <summary>The child's notes since the last call: what it says of its own heap and pictures.</summary>
        public List<string> TakeNotes()
        {
            var taken = new List<string>();
            while (notes.TryDequeue(out string? note))
            {
                taken.Add(note);
            }
            return taken;
        }

        /// <summary>The managed heap the child last reported (it reads it without collecting).</summary>
        public long LastManaged { get; private set; }

        public string Errors
        {
            get
            {
                lock (errors)
                {
                    return errors.ToString();
                }
            }
        }

        /// <summary>Waits for a line that starts with the word; answers the rest of it.</summary>
        public string WaitFor(string word, TimeSpan limit)
        {
            // Lines that do not start with the word are taken and dropped, so the waits must be
            // made in the order in which the child speaks. For "worn", the line "worn 90 of 95
            // items tapped" answers "90 of 95 items tapped".
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < limit)
            {
                // Waits a second at a time, so that the limit is checked even when the child says
                // nothing.
                if (!lines.TryTake(out string? line, TimeSpan.FromSeconds(1)))
                {
                    // Completed means the output has ended and nothing is left to read, so the
                    // word can no longer come.
                    if (lines.IsCompleted)
                    {
                        break;
                    }
                    continue;
                }
                if (line.StartsWith(word, StringComparison.Ordinal))
                {
                    return line[word.Length..].Trim();
                }
            }
            throw new InvalidOperationException($"The window never said \"{word}\": {Errors}");
        }

        /// <summary>
        /// Flushed at once, so the order does not linger in a buffer while the child waits for it.
        /// </summary>
        public void Send(string command)
        {
            process.StandardInput.WriteLine(command);
            process.StandardInput.Flush();
        }

        /// <summary>
        /// Gives the child 30 seconds to close by itself, then kills it, so that a hanging window
        /// cannot hold up the benchmark.
        /// </summary>
        public void WaitForExit()
        {
            if (!process.WaitForExit(30_000))
            {
                process.Kill();
            }
        }

        /// <summary>
        /// Waits after the kill, so the process has really ended when Dispose returns.
        /// </summary>
        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }
            process.Dispose();
            lines.Dispose();
        }
    }

    /// <summary>
    /// A player's random hand at the window, through real X input: taps and drags mostly on the
    /// bottom panel (kinds, items, scrolling both), drags on the stage, wheel turns, the tools,
    /// Escape, and letters typed.
    /// </summary>
    private sealed class RandomPlayer
    {
        private readonly string window;
        private readonly Random random;
        private readonly int width;
        private readonly int height;

        public RandomPlayer(string window, Random random, int width, int height)
        {
            this.window = window;
            this.random = random;
            this.width = width;
            this.height = height;
            // The Escape and letter commands name no window and go to whichever has the focus, so
            // the game's window must have it first.
            Xdotool("windowfocus", "--sync", window);
        }

        public int Actions { get; private set; }

        // The bottom panel's bands at 540x960: the kind strip, then the item grid under it.
        private int StripY => height - 385 + random.Next(15, 90);

        /// <summary>
        /// Draws a new number at every read, as StripY and StageY do. At a height of 960 the strip
        /// gives 590 to 664, the grid 690 to 949 and the stage 60 to 559, counted from the top.
        /// </summary>
        private int GridY => height - 280 + random.Next(10, 270);

        private int StageY => random.Next(60, height - 400);

        /// <summary>
        /// Picks one action by a roll of 0 to 99. The shares are 35 % taps on items, 15 % taps on
        /// kinds, 8 % strip drags, 10 % grid drags, 10 % stage drags, 8 % taps anywhere, 5 % wheel
        /// turns, 6 % Escape and 3 % letters. Each bound is the sum of the shares so far, so
        /// changing one share means moving the bounds after it.
        /// </summary>
        public void Step()
        {
            int roll = random.Next(100);
            var args = new List<string>();
            if (roll < 35)
            {
                Tap(args, random.Next(20, width - 20), GridY);
            }
            else if (roll < 50)
            {
                Tap(args, random.Next(10, width - 10), StripY);
            }
            else if (roll < 58)
            {
                // Kept in a variable because a second read would give another height; the drag
                // should stay within 8 pixels of level.
                int y = StripY;
                Drag(args, (random.Next(width), y), (random.Next(width), y + random.Next(-8, 8)));
            }
            else if (roll < 68)
            {
                int x = random.Next(20, width - 20);
                // Here GridY is read twice on purpose: the two heights differ, which makes a
                // mostly vertical drag that scrolls the items.
                Drag(args, (x, GridY), (x + random.Next(-10, 10), GridY));
            }
            else if (roll < 78)
            {
                Drag(args, (random.Next(width), StageY), (random.Next(width), random.Next(height)));
            }
            else if (roll < 86)
            {
                Tap(args, random.Next(width), random.Next(height));
            }
            else if (roll < 91)
            {
                // X counts the wheel as buttons, 4 for up and 5 for down; one to three notches are
                // turned.
                args.AddRange(["mousemove", "--window", window, N(random.Next(width)), N(GridY), "click", "--repeat", N(1 + random.Next(3)), random.Next(2) == 0 ? "4" : "5"]);
            }
            else if (roll < 97)
            {
                args.AddRange(["key", "Escape"]);
            }
            else
            {
                args.AddRange(["type", "--delay", "40", ((char)('a' + random.Next(26))).ToString()]);
            }
            // The whole action is a single xdotool call, whose chained commands run in order with
            // their own pauses.
            Xdotool([.. args]);
            Actions++;
            // A pause of 120 to 369 ms between actions, in place of a player's.
            Thread.Sleep(120 + random.Next(250));
        }

        /// <summary>
        /// The press is held for 60 ms, between three and four frames at 60 a second, so that the
        /// game can see it down before it is released.
        /// </summary>
        private void Tap(List<string> args, int x, int y) =>
            args.AddRange(["mousemove", "--window", window, N(x), N(y), "mousedown", "1", "sleep", "0.06", "mouseup", "1"]);

        private void Drag(List<string> args, (int X, int Y) from, (int X, int Y) to)
        {
            args.AddRange(["mousemove", "--window", window, N(from.X), N(from.Y), "mousedown", "1", "sleep", "0.05"]);
            const int steps = 6;
            for (int i = 1; i <= steps; i++)
            {
                // Multiplying before dividing keeps the rounding small and makes the last move
                // land exactly on the target: from 0 to 10 the moves go to 1, 3, 5, 6, 8 and 10.
                args.AddRange(["mousemove", "--window", window, N(from.X + (to.X - from.X) * i / steps), N(from.Y + (to.Y - from.Y) * i / steps), "sleep", "0.03"]);
            }
            args.AddRange(["mouseup", "1"]);
        }

        private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Returns when xdotool has finished, pauses included, so two actions cannot overlap.
        /// </summary>
        private static void Xdotool(params string[] arguments)
        {
            var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
            foreach (string a in arguments)
            {
                info.ArgumentList.Add(a);
            }
            using Process p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
            p.StandardError.ReadToEnd();
            p.WaitForExit();
        }
    }

    /// <summary>The bare child: an empty window of the engine, open until it is told to quit.</summary>
    public static int RunBareWindow()
    {
        // An empty folder with a name of its own serves as the assets, so the window has nothing
        // of the game to load. The host is disposed when the try block is left, before the folder
        // is deleted.
        string empty = Path.Combine(Path.GetTempPath(), "tavrin-bare-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            var options = new WindowHostOptions { Title = BARE_TITLE, Width = WIDTH, Height = HEIGHT, AssetsRoot = empty, IsResizable = false };
            using var host = new WindowHost(options, _ => { });
            var commands = ReadCommands();
            bool isReady = false;
            int probeFrames = 0;
            host.FrameDrawn += h =>
            {
                // Said from the first drawn frame, so the parent starts measuring when there is a
                // picture and not just a process.
                if (!isReady)
                {
                    isReady = true;
                    Console.Out.WriteLine("ready");
                }
                // Counts down the frames of a running probe. It stands before the commands are
                // read, so the frame that starts the probe is not counted, and the figures follow
                // 300 frames later.
                if (probeFrames > 0 && --probeFrames == 0)
                {
                    Console.Out.WriteLine("probed " + FrameFigures.Of(Engine.Rendering.FrameProbe.Active!));
                    Engine.Rendering.FrameProbe.Stop();
                }
                // At most one order is taken per frame. With none waiting, command is null and
                // matches neither word.
                if (commands.TryDequeue(out string? command) && command == "quit")
                {
                    h.RequestClose();
                }
                else if (command == "probe")
                {
                    // The bare window's own frames, for frame figures measured beside it.
                    Engine.Rendering.FrameProbe.Start();
                    probeFrames = 300;
                }
            };
            host.Run();
            return 0;
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    /// <summary>The game's child: the real game in its window at its normal 60 frames a second, scripted frame by frame.</summary>
    public static int RunWindow()
    {
        // Nothing leaves the run: no browser, no file manager.
        using var folder = new GameFolder();
        var options = new WindowHostOptions { Title = TITLE, Width = WIDTH, Height = HEIGHT, AssetsRoot = folder.Folders.AssetsFolder, IsResizable = false };
        // Both openers are set before the game is started. They report success without opening
        // anything, so the game carries on as if it had worked.
        using var host = new WindowHost(options, runtime =>
        {
            runtime.Services.Set(new AddressOpener(_ => true));
            runtime.Services.Set(new FileOpener(_ => Task.FromResult(true)));
            TavrinDressUp.Program.Start(runtime, folder.Folders, folder.Prefs);
        });
        var script = new WindowScript(ReadCommands());
        host.FrameDrawn += script.OnFrameDrawn;
        host.Run();
        return 0;
    }

    /// <summary>
    /// ReadLine blocks, so it has a thread of its own and the frame loop just looks into the queue.
    /// When the input ends, as it does when the parent is gone, a "quit" is queued so that the
    /// window does not stay behind. Being a background thread, it does not keep the process alive.
    /// </summary>
    private static ConcurrentQueue<string> ReadCommands()
    {
        var commands = new ConcurrentQueue<string>();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null)
            {
                commands.Enqueue(line.Trim());
            }
            commands.Enqueue("quit");
        }) { IsBackground = true };
        reader.Start();
        return commands;
    }

    /// <summary>
    /// The game child's script, one call per drawn frame: passes the intro, lets the main screen
    /// settle, waits for "wear", works through the catalog, then watches while the random player
    /// plays.
    /// </summary>
    private sealed class WindowScript
    {
        private readonly ConcurrentQueue<string> commands;
        /// <summary>
        /// One action for each kind selected and each item tapped, planned in one go and run one at
        /// a time.
        /// </summary>
        private readonly Queue<Action> wearing = new();
        private int frame;
        private int phaseStart;
        private Phase phase = Phase.Intro;
        private MainCanvas? main;
        private int items;
        private int worn;
        private GifRecorder? recorder;
        private GifRecorder.RecorderState recorderState;
        private int recordings;

        public WindowScript(ConcurrentQueue<string> commands) => this.commands = commands;

        private enum Phase { Intro, Loading, Settle, Ready, Wearing, Play }

        public void OnFrameDrawn(WindowHost h)
        {
            frame++;
            Engine.Core.Runtime runtime = h.Runtime;
            // Peeked and not taken, so any other order stays in the queue for the Ready phase. It
            // comes before the phases, which lets the parent stop the child in any of them.
            if (commands.TryPeek(out string? command) && command == "quit")
            {
                h.RequestClose();
                return;
            }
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
                // Passes over 120 frames, about two seconds at 60 a second, before "ready" tells
                // the parent to take its starting figure.
                case Phase.Settle when frame - phaseStart > 120:
                    Console.Out.WriteLine("note at the main screen: " + Heap(runtime));
                    Console.Out.WriteLine("ready");
                    phase = Phase.Ready;
                    break;
                // The guard itself takes an order from the queue, so one other than "wear" is
                // dropped here.
                case Phase.Ready when commands.TryDequeue(out string? next) && next == "wear":
                    PlanWearing(DBManager.Instance!);
                    phase = Phase.Wearing;
                    break;
                // One step every third frame, about 20 a second at 60 frames. Popups are closed
                // just before the next step, so whatever a tap opened has been drawn in between.
                case Phase.Wearing when frame % 3 == 0:
                    ClosePopups(runtime);
                    if (wearing.TryDequeue(out Action? step))
                    {
                        step();
                    }
                    else
                    {
                        Console.Out.WriteLine("note after wearing: " + Heap(runtime));
                        // The line the parent waits for. It prints what follows the first word as
                        // it is, so the wording here shows up in the report.
                        Console.Out.WriteLine($"worn {worn} of {items} items tapped, every kind selected");
                        phase = Phase.Play;
                    }
                    break;
                case Phase.Play:
                    KeepTheGameOpen(runtime);
                    CountRecordings(runtime);
                    break;
            }
            // Every 600 frames is about ten seconds at 60 a second, close to the pace of the
            // parent's samples. The false asks for the heap size without waiting for a collection.
            if (frame % 600 == 0)
            {
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed {GC.GetTotalMemory(false)}"));
                Console.Out.WriteLine("note " + Heap(runtime) + string.Create(CultureInfo.InvariantCulture, $"; {recordings} GIF recordings begun by the player; {TavrinDressUp.Platform.StageCapture.KeptTargets} capture targets kept"));
            }
        }

        // A recording keeps its buffers for the next one, so the readings need to say when one began.
        private void CountRecordings(Engine.Core.Runtime runtime)
        {
            // Looked up until a recorder is found and kept from then on.
            recorder ??= runtime.FindBehaviours<GifRecorder>().FirstOrDefault();
            if (recorder == null)
            {
                return;
            }
            // Counts the change into recording and not the state, so a recording that lasts 200
            // frames counts once. That needs the state of the frame before, which is stored below
            // on every call.
            if (recorder.State == GifRecorder.RecorderState.Recording && recorderState != GifRecorder.RecorderState.Recording)
            {
                recordings++;
            }
            recorderState = recorder.State;
        }

        // Every kind in the strip's order, each of its items tapped as a player would, one every
        // few frames so that each is drawn.
        private void PlanWearing(DBManager db)
        {
            KindScrollContent kinds = main!.kindScrollContent!;
            ItemScrollContent grid = main.itemScrollContent!;
            foreach (CatPartsKind kind in db.GetListCatPartsKind())
            {
                // Queued ahead of the kind's items, so the grid has been switched to the kind
                // before they are tapped.
                wearing.Enqueue(() => kinds.SelectKind(kind, 1));
                foreach (CatPartsItem item in db.GetListCatPartsItem(kind))
                {
                    items++;
                    wearing.Enqueue(() =>
                    {
                        grid.ClickItem(item);
                        // Asks the outfit itself after the tap. An item the tap did not leave on
                        // the cat counts in items but not in worn, so the report shows the
                        // difference.
                        if (Outfits.WornItems(db).Contains(item.seq))
                        {
                            worn++;
                        }
                    });
                }
            }
        }

        // What the child knows of itself, read without collecting: the managed heap, and the
        // pictures the budget counts (all of them, and those something shows).
        private static string Heap(Engine.Core.Runtime runtime)
        {
            // These figures describe the latest collection and not this moment, and reading them
            // starts none.
            GCMemoryInfo gc = GC.GetGCMemoryInfo();
            Engine.Resources.PictureBudget pictures = runtime.Resources.Pictures;
            return string.Create(CultureInfo.InvariantCulture,
                $"managed heap {gc.HeapSizeBytes / 1048576.0:F1} MB ({gc.FragmentedBytes / 1048576.0:F1} free in it, {gc.TotalCommittedBytes / 1048576.0:F1} committed, {GC.CollectionCount(0)} collections, {GC.CollectionCount(2)} of them full so far, youngest generation's budget at most {Gen0MaxBudget()}); pictures {pictures.ResidentBytes / 1048576.0:F1} MB in memory, {pictures.HeldBytes / 1048576.0:F1} MB of them shown (at full size; their textures {pictures.TextureBytes / 1048576.0:F1} MB), {pictures.Count} known, {pictures.ReleaseCount} releases so far; font atlases {(runtime.Services.Get<Engine.Text.FontLibrary>()?.AtlasBytes ?? 0) / 1048576.0:F1} MB; ") + MallocFigures.Describe() + string.Create(CultureInfo.InvariantCulture, $"; {Engine.Resources.NativeHeap.Trims} trims, the longest {Engine.Resources.NativeHeap.LongestTrim.TotalMilliseconds:F1} ms");
        }

        // The collector's ceiling on the youngest generation's budget, as the runtime read it from its settings.
        private static string Gen0MaxBudget() =>
            GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out object? value) && Convert.ToInt64(value, CultureInfo.InvariantCulture) > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{Convert.ToInt64(value, CultureInfo.InvariantCulture) / 1048576.0:F1} MB")
                : "the runtime's own";

        /// <summary>
        /// Keeps alerts and gift views from piling up over the screen while the catalog is worked
        /// through.
        /// </summary>
        private static void ClosePopups(Engine.Core.Runtime runtime)
        {
            runtime.FindBehaviours<AlertViewController>().ForEach(a => a.Dismiss());
            runtime.FindBehaviours<GetSecretViewController>().ForEach(s => s.Dismiss());
        }

        // The random player never means to leave: the question to quit is closed the frame it
        // opens, before any press can reach its OK.
        private static void KeepTheGameOpen(Engine.Core.Runtime runtime)
        {
            // The question is recognised by its text, taken from the game's own table so that it
            // holds in whichever language is loaded. Other alerts are left open for the random
            // player to deal with.
            string quit = runtime.Services.Require<Engine.Localization.LocalizationTable>().Get("Texts.ReallyAppClose");
            foreach (AlertViewController alert in runtime.FindBehaviours<AlertViewController>())
            {
                if (alert.messageLabel?.Text == quit)
                {
                    alert.Dismiss();
                }
            }
        }
    }
}
