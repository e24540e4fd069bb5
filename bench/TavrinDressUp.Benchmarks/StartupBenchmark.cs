using System.Diagnostics;
using System.Globalization;
using TavrinDressUp.Platform;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// Start-up, process start to the main screen's first drawn frame, with the start screen's
/// half-second stay and without it, in alternating runs of the real game in its window. Each
/// pair runs once over a fresh data folder (the first run, which copies the catalog) and once
/// again over that folder (every later run). The game prints the machine's monotonic clock at
/// the start screen's first frame and the main screen's first frame (see StartupProbe). For
/// scale, a bare window (this program opening an empty window of the same size and closing at
/// its first frame) runs alongside: the part of the start-up that is the runtime, SDL and GL.
/// </summary>
public sealed class StartupBenchmark
{
    public const string BARE_CHILD = "startup-bare-child";

    public int Runs { get; init; } = 7;

    public void Run(TextWriter output)
    {
        var results = new Dictionary<string, List<Timing>>();
        string root = Path.Combine(Path.GetTempPath(), "tavrin-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One run to warm the disk cache and the system's shared libraries, not counted.
            RunGame(Path.Combine(root, "warm"), false);
            for (int i = 0; i < Runs; i++)
            {
                foreach (bool isWaitTakenOut in new[] { false, true })
                {
                    string data = Path.Combine(root, $"{i}-{isWaitTakenOut}");
                    Add(results, Key("first run", isWaitTakenOut), RunGame(data, isWaitTakenOut));
                    Add(results, Key("later run", isWaitTakenOut), RunGame(data, isWaitTakenOut));
                }
                Add(results, "bare window", RunBare());
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // The temporary folder is cleaned up in time.
            }
        }
        output.WriteLine($"Start-up to the main screen's first frame, {Runs} runs each, median (min-max) in ms");
        output.WriteLine($"{"case",-28} {"to start screen",20} {"to main screen",22}");
        foreach ((string key, List<Timing> timings) in results)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{key,-28} {Spread(timings.Select(t => t.StartScreen)),20} {Spread(timings.Select(t => t.MainScreen)),22}"));
        }
        double bare = Stats.Median(results["bare window"].Select(t => t.MainScreen));
        foreach (string run in new[] { "first run", "later run" })
        {
            double with = Stats.Median(results[Key(run, false)].Select(t => t.MainScreen));
            double without = Stats.Median(results[Key(run, true)].Select(t => t.MainScreen));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{run}: the stay costs {with - without:F0} ms; without it {without:F0} ms = {without / 500.0:F2} of the 500 ms goal, {without / bare:F2} x the bare window ({without - bare:F0} ms of the game's own)"));
        }
    }

    private static string Key(string run, bool isWaitTakenOut) => run + (isWaitTakenOut ? ", no stay" : ", with stay");

    private static void Add(Dictionary<string, List<Timing>> results, string key, Timing timing)
    {
        if (!results.TryGetValue(key, out List<Timing>? list))
        {
            results[key] = list = new List<Timing>();
        }
        list.Add(timing);
    }

    private static string Spread(IEnumerable<double> values)
    {
        double[] v = values.ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{Stats.Median(v),6:F0} ({v.Min():F0}-{v.Max():F0})");
    }

    private readonly record struct Timing(double StartScreen, double MainScreen);

    private static Timing RunGame(string dataDir, bool isWaitTakenOut)
    {
        ProcessStartInfo info = GameStartInfo();
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        info.ArgumentList.Add("--pictures-dir");
        info.ArgumentList.Add(Path.Combine(dataDir, "pictures"));
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.Environment[StartupProbe.VARIABLE] = isWaitTakenOut ? StartupProbe.NO_WAIT : "1";
        var marks = new Dictionary<string, long>();
        var errors = new System.Text.StringBuilder();
        long launched = Stopwatch.GetTimestamp();
        using Process game = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        game.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        game.BeginErrorReadLine();
        string? line;
        while ((line = game.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith(StartupProbe.PREFIX, StringComparison.Ordinal))
            {
                string[] parts = line[StartupProbe.PREFIX.Length..].Split(' ');
                marks[parts[0]] = long.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }
        if (!game.WaitForExit(30_000))
        {
            game.Kill();
            throw new InvalidOperationException("The game did not close after its main screen.");
        }
        if (!marks.TryGetValue("start-screen", out long start) || !marks.TryGetValue("main-screen", out long main))
        {
            throw new InvalidOperationException($"The game never reached its main screen (exit {game.ExitCode}): {errors}");
        }
        return new Timing(Milliseconds(start - launched), Milliseconds(main - launched));
    }

    private static Timing RunBare()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(StartupBenchmark).Assembly.Location);
        info.ArgumentList.Add(BARE_CHILD);
        long launched = Stopwatch.GetTimestamp();
        using Process bare = Process.Start(info) ?? throw new InvalidOperationException("The bare window did not start.");
        long? first = null;
        string? line;
        while ((line = bare.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith(StartupProbe.PREFIX, StringComparison.Ordinal))
            {
                first = long.Parse(line.Split(' ')[^1], CultureInfo.InvariantCulture);
            }
        }
        bare.WaitForExit();
        if (first == null)
        {
            throw new InvalidOperationException("The bare window never drew a frame.");
        }
        double ms = Milliseconds(first.Value - launched);
        return new Timing(ms, ms);
    }

    /// <summary>The child: an empty window of the game's size that closes once its first frame is drawn.</summary>
    public static int RunBareWindow()
    {
        string empty = Path.Combine(Path.GetTempPath(), "tavrin-bare-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            var options = new Engine.Hosting.WindowHostOptions { Title = "bare window", AssetsRoot = empty };
            using var host = new Engine.Hosting.WindowHost(options, _ => { });
            bool isMarked = false;
            host.FrameDrawn += h =>
            {
                if (!isMarked)
                {
                    isMarked = true;
                    StartupProbe.Mark("bare-window");
                    h.Runtime.RequestQuit();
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

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The game as the build leaves it beside the benchmark: its launcher, or the runtime with its library.</summary>
    private static ProcessStartInfo GameStartInfo()
    {
        string launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "TavrinDressUp.exe" : "TavrinDressUp");
        if (File.Exists(launcher))
        {
            return new ProcessStartInfo(launcher);
        }
        var info = new ProcessStartInfo("dotnet");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TavrinDressUp.dll"));
        return info;
    }
}
