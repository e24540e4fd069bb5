using System.Diagnostics;
using System.Globalization;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Platform;

/// <summary>
/// The start-up benchmark's hook, asleep unless the environment variable TAVRIN_STARTUP_PROBE
/// is set. Then the game presses its own start control on the start screen's first frame,
/// prints the monotonic clock (<see cref="Stopwatch.GetTimestamp"/>, the same clock in every
/// process of the machine) at each step of the way, and closes once the main screen's first
/// frame is drawn. With the value "nowait" the start screen's stay after the catalog is ready
/// is taken out, so the benchmark can tell the stay from the work.
/// </summary>
public sealed class StartupProbe
{
    public const string VARIABLE = "TAVRIN_STARTUP_PROBE";
    public const string NO_WAIT = "nowait";

    /// <summary>The start of each line the probe prints; the benchmark reads only these.</summary>
    public const string PREFIX = "startup-probe ";

    private readonly bool isWaitTakenOut;
    private bool isStartPressed;
    private bool isDone;
    private bool isMainBuilt;

    private StartupProbe(bool isWaitTakenOut) => this.isWaitTakenOut = isWaitTakenOut;

    public static void AttachIfAsked(WindowHost host)
    {
        string? value = Environment.GetEnvironmentVariable(VARIABLE);
        if (string.IsNullOrEmpty(value))
        {
            return;
        }
        var probe = new StartupProbe(value == NO_WAIT);
        host.FrameDrawn += probe.OnFrameDrawn;
    }

    private void OnFrameDrawn(WindowHost host)
    {
        if (isDone)
        {
            return;
        }
        var runtime = host.Runtime;
        if (runtime.Scenes.ActiveScene.Name == IntroCanvas.MAIN_SCENE && !isMainBuilt)
        {
            // The main scene was built at the end of this frame; its own first frame comes next.
            isMainBuilt = true;
            Mark("main-built");
            return;
        }
        if (isMainBuilt)
        {
            isDone = true;
            Mark("main-screen");
            runtime.RequestQuit();
            return;
        }
        if (!isStartPressed && runtime.FindBehaviours<IntroCanvas>().FirstOrDefault() is { } intro)
        {
            isStartPressed = true;
            Mark("start-screen");
            if (isWaitTakenOut)
            {
                intro.moveMainDelay = 0;
            }
            intro.InitCatInfo();
        }
    }

    public static void Mark(string what) =>
        Console.Out.WriteLine(PREFIX + what + " " + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
}
