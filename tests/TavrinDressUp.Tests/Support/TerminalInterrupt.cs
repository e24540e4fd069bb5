using System.Runtime.InteropServices;

namespace TavrinDressUp.Tests.Support;

/// <summary>
/// A game started from a terminal hears Ctrl+C (SIGINT). A job a script starts in the
/// background has SIGINT ignored instead, and every program it starts keeps it ignored, as a
/// program should; a test of the game's answer to SIGINT gives the game the terminal's default
/// first, whatever way the test run itself was started.
/// </summary>
internal static partial class TerminalInterrupt
{
    private const int SIGINT = 2;

    public static void AsFromATerminal()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            // SIG_DFL: the games this process starts from now on begin with the default.
            _ = Signal(SIGINT, 0);
        }
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint Signal(int signal, nint handler);
}
