using System.Diagnostics;
using System.Text;

namespace TavrinDressUp.Tests.Support;

/// <summary>
/// An X display for the tests. A usable DISPLAY is taken as it is; otherwise a private Xvfb is
/// started, which picks a free display number itself and says which one on its standard output
/// once it accepts connections (-displayfd 1), so no number is guessed and nothing is polled.
/// While the fixture lives DISPLAY points at the display for this process and its native code,
/// so a window opened in the test process lands there too.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    public const string SCREEN = "3200x1800x24";
    public const string INSTALL_HINT =
        "Xvfb is not installed: sudo apt-get install xvfb xauth libgl1-mesa-dri xdotool python3-xlib x11-utils";

    private static readonly TimeSpan startTimeout = TimeSpan.FromSeconds(30);

    private readonly Process? server;
    private readonly string? previousDisplay;
    private readonly StringBuilder serverErrors = new();

    public XvfbDisplay()
    {
        previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(previousDisplay) && XConnection.CanOpen(previousDisplay))
        {
            Display = previousDisplay;
        }
        else
        {
            server = StartServer(out string display);
            Display = display;
        }

        XConnection.SetProcessVariable("DISPLAY", Display);
    }

    /// <summary>The display name, such as ":99".</summary>
    public string Display { get; }

    /// <summary>True when this fixture started the server (and will stop it).</summary>
    public bool IsOwnServer => server != null;

    /// <summary>
    /// A start description for a program that should show its windows on this display. Standard
    /// output and error are redirected: read them (BeginOutputReadLine) so the program never blocks.
    /// </summary>
    public ProcessStartInfo StartInfo(string fileName, params string[] arguments)
    {
        var info = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment["DISPLAY"] = Display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        return info;
    }

    public void Dispose()
    {
        XConnection.SetProcessVariable("DISPLAY", string.IsNullOrEmpty(previousDisplay) ? null : previousDisplay);
        if (server == null)
        {
            return;
        }

        try
        {
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own between the check and the kill.
        }

        server.Dispose();
    }

    private Process StartServer(out string display)
    {
        string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(INSTALL_HINT);
        var info = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -noreset: without it the server resets each time its last client leaves, and a test
        // that opens its window just after another test's game has ended is turned away.
        foreach (string argument in new[] { "-displayfd", "1", "-screen", "0", SCREEN, "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(argument);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException($"Cannot start {xvfb}.");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (serverErrors)
                {
                    serverErrors.AppendLine(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();

        Task<string?> firstLine = process.StandardOutput.ReadLineAsync();
        bool isAnswered = firstLine.Wait(startTimeout);
        string? number = isAnswered ? firstLine.Result?.Trim() : null;
        if (string.IsNullOrEmpty(number) || !number.All(char.IsAsciiDigit))
        {
            string why = isAnswered ? "it ended without naming a display" : $"it named no display within {startTimeout.TotalSeconds} s";
            StopQuietly(process);
            throw new InvalidOperationException($"Xvfb did not start: {why}.\n{ServerErrors()}");
        }

        display = ":" + number;
        if (!XConnection.CanOpen(display))
        {
            StopQuietly(process);
            throw new InvalidOperationException($"Xvfb named {display} but it takes no connection.\n{ServerErrors()}");
        }

        return process;
    }

    private string ServerErrors()
    {
        lock (serverErrors)
        {
            return serverErrors.ToString();
        }
    }

    private static void StopQuietly(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
    }

    private static string? FindOnPath(string program)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
                     .Append("/usr/bin").Append("/usr/local/bin"))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
