using System.Diagnostics;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Platform;

/// <summary>
/// The desktop's dialog for choosing a file to open, where it has one: on Linux zenity (GNOME and
/// most others) or kdialog (KDE), whichever is on the PATH first in that order. The program is
/// started with its arguments as a list, never through a shell; the game gives it only its own
/// texts and folder, and the name that comes back is only ever opened for reading.
/// </summary>
public sealed class FileChooser
{
    /// <summary>The dialog programs known, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> programs = ["zenity", "kdialog"];

    private FileChooser(string program, string programPath)
    {
        Program = program;
        ProgramPath = programPath;
    }

    /// <summary>The dialog's name ("zenity", "kdialog").</summary>
    public string Program { get; }

    public string ProgramPath { get; }

    /// <summary>
    /// The dialog this desktop has, looked up in the folders of <paramref name="searchPath"/>
    /// (the PATH when none is given); none on Windows and macOS, and none where neither program
    /// is installed.
    /// </summary>
    public static FileChooser? Find(string? searchPath = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        string[] folders = (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string program in programs)
        {
            foreach (string folder in folders.Where(Path.IsPathRooted))
            {
                string candidate = Path.Combine(folder, program);
                if (File.Exists(candidate) && IsRunnable(candidate))
                {
                    return new FileChooser(program, candidate);
                }
            }
        }
        return null;
    }

    /// <summary>The dialog's arguments, one per element: its title, the folder it opens in, and only files of the extension shown.</summary>
    public IReadOnlyList<string> Arguments(string title, string folder, string extension, string filterName)
    {
        string inFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return Program == "kdialog"
            ? ["--title", title, "--getopenfilename", inFolder, $"*{extension}|{filterName}"]
            : ["--file-selection", "--title=" + title, "--filename=" + inFolder, $"--file-filter={filterName} | *{extension}"];
    }

    /// <summary>
    /// Shows the dialog and answers the chosen file's full path, or none when the player closed it
    /// without choosing (or the dialog could not be shown: that is in the log).
    /// </summary>
    public async Task<string?> ChooseAsync(string title, string folder, string extension, string filterName)
    {
        var info = new ProcessStartInfo(ProgramPath)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (string argument in Arguments(title, folder, extension, filterName))
        {
            info.ArgumentList.Add(argument);
        }
        try
        {
            using Process process = Process.Start(info) ?? throw new InvalidOperationException($"{Program} did not start.");
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().ConfigureAwait(false);
            string chosen = (await output.ConfigureAwait(false)).TrimEnd('\r', '\n');
            if (process.ExitCode != 0)
            {
                // Both dialogs answer 1 for Cancel; anything else is a dialog that failed.
                if (process.ExitCode != 1)
                {
                    Log.Info($"{Program} ended with {process.ExitCode}: {(await errors.ConfigureAwait(false)).Trim()}");
                }
                return null;
            }
            return chosen.Length == 0 || chosen.Contains('\n', StringComparison.Ordinal) || !Path.IsPathRooted(chosen) ? null : chosen;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info($"The file dialog {ProgramPath} could not be shown: {e.Message}");
            return null;
        }
    }

    private static bool IsRunnable(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }
        UnixFileMode mode = File.GetUnixFileMode(path);
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}
