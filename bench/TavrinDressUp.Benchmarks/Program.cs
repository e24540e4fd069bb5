/*
 * Runs one benchmark per process, chosen by the first argument. Main first compares the arguments
 * with the child modes, which benchmarks use to start this same program again with a window of its
 * own, and returns the child's result as the exit code. Otherwise it checks up to two optional
 * counts through TryCount, prints a line describing the machine, and hands standard output to the
 * chosen benchmark. A count left out arrives as 0 and is replaced by that benchmark's default in
 * the switch.
 */
using System.Globalization;

namespace TavrinDressUp.Benchmarks;

public static class Program
{
    /// <summary>
    /// The closing quotes set the left margin: their indentation is stripped from every line, so
    /// text moved to the left of them no longer compiles. The defaults named here repeat values
    /// held in code, such as the GIF window in Main, and have to be changed together with them.
    /// </summary>
    public const string USAGE = """
        usage: TavrinDressUp.Benchmarks BENCHMARK [COUNT [ROUNDS]]
          catalog [ITERATIONS [ROUNDS]]  catalog reads, a connection per call against one held open
          startup [RUNS]                 process start to the main screen's first frame (needs a display)
          frames [FRAMES [WxH,...]]      frame times with a full outfit and during panel slides (needs a display);
                                         the window sizes default to 540x960,1080x1920
          steps [ROUNDS]                 wear, drag and keep-in-slot end to end against their bare statements
          idle [SECONDS]                 CPU from outside while nobody touches the game: start screen, main screen with the sway off and on, the fullest outfit, the sway with 0, 20 and 60 decorations (needs a display)
          memory [MINUTES]               resident size in the window: after start, after wearing every item, over MINUTES of random input (needs a display)
          colours [ROUNDS]               colour choices from the band: release to on screen, and the frames meanwhile (needs a display)
          lists [TAPS]                   the large test catalog: taps on its long kind and scrolling its list against the usual frames (needs a display)
          outfit-tools [ROUNDS]          random outfits and undo by their buttons: time to the outfit on screen, frames against the usual (needs a display)
          captures [PICTURES [GIFS]]     resident size and managed heap after each of a row of picture saves, then GIF saves (needs a display)
          gif [ROUNDS [WIDTH]]           end of recording to the GIF stored, the longest frames while it records and encodes, memory (needs a display);
                                         WIDTH 540 (default), 1080 or 1600 picks a 540×960, 1080×1920 or 1600×900 window
        """;

    /// <summary>
    /// Returns 0 after a finished benchmark and 2 after printing the usage; a child mode returns
    /// whatever its window method gives. Exceptions from a benchmark are not caught here, so a
    /// failed run ends the process with an error.
    /// </summary>
    public static int Main(string[] args)
    {
        // StartupBenchmark.RunBare launches the program with just this argument and reads the
        // clock mark from its output. Child modes have to be matched before the checks below,
        // which would take their names for unknown benchmarks or reject their argument count.
        if (args.Length == 1 && args[0] == StartupBenchmark.BARE_CHILD)
        {
            return StartupBenchmark.RunBareWindow();
        }
        if (args.Length == 2 && args[0] == ListBenchmark.CHILD)
        {
            // Child arguments are written by a program, not typed, so a malformed number throws
            // here instead of showing the usage.
            return ListBenchmark.RunWindow(int.Parse(args[1], CultureInfo.InvariantCulture));
        }
        if (args.Length == 2 && args[0] == ColourBenchmark.CHILD)
        {
            return ColourBenchmark.RunWindow(int.Parse(args[1], CultureInfo.InvariantCulture));
        }
        if (args.Length == 2 && args[0] == OutfitToolsBenchmark.CHILD)
        {
            return OutfitToolsBenchmark.RunWindow(int.Parse(args[1], CultureInfo.InvariantCulture));
        }
        if (args.Length == 1 && args[0] == MemoryBenchmark.CHILD)
        {
            return MemoryBenchmark.RunWindow();
        }
        if (args.Length == 1 && args[0] == IdleBenchmark.CHILD)
        {
            return IdleBenchmark.RunWindow();
        }
        if (args.Length == 1 && args[0] == IdleBenchmark.DECORATIONS_CHILD)
        {
            // Same window as the mode above; only the flag differs.
            return IdleBenchmark.RunWindow(hasMoreDecorations: true);
        }
        if (args.Length == 1 && args[0] == MemoryBenchmark.BARE_CHILD)
        {
            return MemoryBenchmark.RunBareWindow();
        }
        if (args.Length == 5 && args[0] == FrameBenchmark.CHILD)
        {
            return FrameBenchmark.RunWindow(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
        }
        if (args.Length == 5 && args[0] == FrameBenchmark.BARE_CHILD)
        {
            return FrameBenchmark.RunBareWindow(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture),
                int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture));
        }
        // Stays at the defaults unless sizes are given; null afterwards means they could not be
        // read and leads to the usage.
        IReadOnlyList<(int Width, int Height)>? sizes = FrameBenchmark.defaultSizes;
        if (args.Length == 3 && args[0] == "frames")
        {
            sizes = FrameBenchmark.ParseSizes(args[2]);
            // Drops the sizes so that TryCount does not reject them as a number: "frames 600
            // 540x960" goes on as "frames 600", with count 600 and rounds 0.
            args = args[..2];
        }
        // The length test comes before the counts and before args[0] is used below. Passing this
        // condition also guarantees that both counts are set and sizes is not null.
        if (sizes == null || args.Length < 1 || args.Length > 3 || !TryCount(args, 1, out int count) || !TryCount(args, 2, out int rounds))
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        // Printed before the name is looked up, so an unknown name gives this line on standard
        // output and then the usage on standard error.
        Console.Out.WriteLine($"{args[0]} benchmark, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} processors, .NET {Environment.Version}, load average {Machine.LoadAverage()}");
        switch (args[0])
        {
            case "catalog":
                // "catalog 100" runs 100 iterations in the default 15 rounds. The using block
                // disposes the benchmark even when Run throws.
                using (var benchmark = new CatalogBenchmark { Iterations = count > 0 ? count : 50, Rounds = rounds > 0 ? rounds : 15 })
                {
                    benchmark.Run(Console.Out);
                }
                return 0;
            case "startup":
                new StartupBenchmark { Runs = count > 0 ? count : 7 }.Run(Console.Out);
                return 0;
            case "frames":
                new FrameBenchmark { Frames = count > 0 ? count : 600, Sizes = sizes }.Run(Console.Out);
                return 0;
            case "steps":
                new StepBenchmark { Rounds = count > 0 ? count : 200 }.Run(Console.Out);
                return 0;
            // The second count is a window width here, not a number of rounds. It picks one of
            // three fixed windows: 1600 gives 1600×900, while 720 or no width falls back to
            // 540×960.
            case "gif":
                (int width, int height) = rounds switch
                {
                    1080 => (1080, 1920),
                    1600 => (1600, 900),
                    _ => (540, 960),
                };
                using (var gif = new GifBenchmark { Rounds = count > 0 ? count : 5, WindowWidth = width, WindowHeight = height })
                {
                    gif.Run(Console.Out);
                }
                return 0;
            case "captures":
                // The second count is the number of GIF saves here.
                using (var captures = new CaptureMemoryBenchmark { Pictures = count > 0 ? count : 6, Gifs = rounds > 0 ? rounds : 4 })
                {
                    captures.Run(Console.Out);
                }
                return 0;
            case "colours":
                new ColourBenchmark { Rounds = count > 0 ? count : 2 }.Run(Console.Out);
                return 0;
            case "lists":
                new ListBenchmark { Taps = count > 0 ? count : 12 }.Run(Console.Out);
                return 0;
            case "idle":
                new IdleBenchmark { Seconds = count > 0 ? count : 10 }.Run(Console.Out);
                return 0;
            case "outfit-tools":
                new OutfitToolsBenchmark { Rounds = count > 0 ? count : 15 }.Run(Console.Out);
                return 0;
            case "memory":
                new MemoryBenchmark { Minutes = count > 0 ? count : 10 }.Run(Console.Out);
                return 0;
            default:
                Console.Error.WriteLine(USAGE);
                return 2;
        }
    }

    /// <summary>
    /// Reads an optional count. A missing argument succeeds with 0, and a typed 0 is refused, so
    /// after success 0 can only mean "left out".
    /// </summary>
    private static bool TryCount(string[] args, int index, out int value)
    {
        value = 0;
        // The length test keeps the index in range. NumberStyles.None takes digits alone, so "-5",
        // "+5", " 5" and "1,000" fail, as does a number too large for an int.
        return args.Length <= index
            || (int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1);
    }
}
