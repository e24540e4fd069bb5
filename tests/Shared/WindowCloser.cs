using System.Diagnostics;
using System.Text;

namespace TavrinDressUp.Tests.Support;

/// <summary>
/// Waits for a window by its exact title and closes it with a real WM_DELETE_WINDOW client
/// message, the way a window manager's close button does, so the program under test takes its
/// own close path. The work is done by close_window.py (python3-xlib), copied beside the tests.
/// </summary>
public static class WindowCloser
{
    public const string SCRIPT_NAME = "close_window.py";

    // Debian's python3 is the one python3-xlib installs into; a python3 earlier on PATH may not have it.
    private const string DEBIAN_PYTHON = "/usr/bin/python3";

    /// <summary>Waits until a window with this title is shown on the display; answers its id ("0x…").</summary>
    /// <exception cref="TimeoutException">No such window was shown in time.</exception>
    public static string WaitForWindow(string display, string title, TimeSpan timeout)
    {
        string timeoutText = timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (int status, string output, string errors) = Run(display, timeout + TimeSpan.FromSeconds(10),
            "wait", title, "--timeout", timeoutText);
        return status switch
        {
            0 => output.Trim(),
            1 => throw new TimeoutException(errors.Trim()),
            _ => throw new InvalidOperationException($"{SCRIPT_NAME} wait failed ({status}): {errors.Trim()}"),
        };
    }

    /// <summary>Asks the shown window with this title to close; answers its id.</summary>
    /// <exception cref="InvalidOperationException">No such window, or it does not take WM_DELETE_WINDOW.</exception>
    public static string Close(string display, string title)
    {
        (int status, string output, string errors) = Run(display, TimeSpan.FromSeconds(30), "close", title);
        return status == 0
            ? output.Trim()
            : throw new InvalidOperationException($"{SCRIPT_NAME} close failed ({status}): {errors.Trim()}");
    }

    private static (int Status, string Output, string Errors) Run(string display, TimeSpan limit, params string[] arguments)
    {
        string script = Path.Combine(AppContext.BaseDirectory, SCRIPT_NAME);
        if (!File.Exists(script))
        {
            throw new InvalidOperationException(
                $"{script} is missing: the test project must copy tests/Shared/{SCRIPT_NAME} to its output.");
        }

        var info = new ProcessStartInfo(File.Exists(DEBIAN_PYTHON) ? DEBIAN_PYTHON : "python3")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        info.ArgumentList.Add(script);
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment["DISPLAY"] = display;
        // Titles are matched as UTF-8 text whatever the machine's locale.
        info.Environment["PYTHONIOENCODING"] = "utf-8";

        using var process = Process.Start(info) ?? throw new InvalidOperationException("Cannot start python3.");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{SCRIPT_NAME} {arguments[0]} did not finish within {limit.TotalSeconds} s.");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }
}
