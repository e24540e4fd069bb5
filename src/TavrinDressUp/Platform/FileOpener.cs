using System.Diagnostics;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Platform;

/// <summary>
/// Hands a file or folder to the system's default handler: the desktop's share sheet and its
/// way into the file manager. The program is started with its arguments as a list, never
/// through a shell, so no name of a file can become a command.
/// </summary>
public sealed class FileOpener(Func<string, Task<bool>> open)
{
    /// <summary>How long a handler launcher may take to say that it found nothing.</summary>
    public static readonly TimeSpan answerLimit = TimeSpan.FromSeconds(10);

    private readonly Func<string, Task<bool>> open = open ?? throw new ArgumentNullException(nameof(open));

    /// <summary>
    /// Opens the path with the system's handler, or with the opener the running game has among
    /// its services (a test sees what would be opened and answers for the system); the task
    /// answers false when no handler took it.
    /// </summary>
    public static Task<bool> Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FileOpener? given = Runtime.HasCurrent ? Runtime.Current.Services.Get<FileOpener>() : null;
        return given != null ? given.open(Path.GetFullPath(path)) : OpenWithSystem(Path.GetFullPath(path));
    }

    private static Task<bool> OpenWithSystem(string path)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo(path) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(path);
        }
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Info($"Nothing could open {path}: {e.Message}");
            return Task.FromResult(false);
        }
        if (process == null)
        {
            // The shell handed the file to a program that was already running.
            return Task.FromResult(true);
        }
        return Task.Run(() => Answer(process, path));
    }

    // xdg-open and open end with a non-zero status when they find no handler; one that is still
    // busy after the limit has found a program and is waiting on it.
    private static bool Answer(Process process, string path)
    {
        using (process)
        {
            if (!process.WaitForExit(answerLimit))
            {
                return true;
            }
            if (process.ExitCode != 0)
            {
                Log.Info($"No program opened {path} (status {process.ExitCode}).");
                return false;
            }
            return true;
        }
    }
}
