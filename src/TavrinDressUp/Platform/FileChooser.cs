using System.Diagnostics;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Platform;

/// <summary>
/// The desktop's dialog for choosing a file to open, where it has one: on Linux zenity (GNOME and
/// most others) or kdialog (KDE), whichever is on the PATH first in that order; on macOS the
/// system's own through its script runner; on Windows the system's own through its interface.
/// A program is started with its arguments as a list, never through a shell; the game gives it
/// only its own texts and folder, and the name that comes back is only ever opened for reading.
/// </summary>
public sealed class FileChooser
{
    /// <summary>The desktops that have a file dialog, each in its own way.</summary>
    public enum Desktop
    {
        None,
        Unix,
        MacOS,
        Windows,
    }

    /// <summary>The dialog programs known on Linux, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> programs = ["zenity", "kdialog"];

    public const string MAC_PROGRAM = "osascript";

    /// <summary>The name the Windows dialog goes by: it is no program but the system's own library.</summary>
    public const string WINDOWS_DIALOG = "comdlg32";

    // What osascript answers for Cancel: error -128, "User canceled".
    private const string MAC_CANCELLED = "(-128)";

    private FileChooser(string program, string programPath)
    {
        Program = program;
        ProgramPath = programPath;
    }

    /// <summary>The dialog's name ("zenity", "kdialog", "osascript", "comdlg32").</summary>
    public string Program { get; }

    public string ProgramPath { get; }

    /// <summary>The desktop the game runs on.</summary>
    public static Desktop Current =>
        OperatingSystem.IsWindows() ? Desktop.Windows
        : OperatingSystem.IsMacOS() ? Desktop.MacOS
        : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Desktop.Unix
        : Desktop.None;

    /// <summary>
    /// The dialog this desktop has, a program looked up in the folders of <paramref name="searchPath"/>
    /// (the PATH when none is given); none where no dialog program is installed.
    /// </summary>
    public static FileChooser? Find(string? searchPath = null) => Find(searchPath, Current);

    /// <summary>The dialog <paramref name="desktop"/> would have with the programs in <paramref name="searchPath"/>.</summary>
    public static FileChooser? Find(string? searchPath, Desktop desktop)
    {
        if (desktop == Desktop.Windows)
        {
            return new FileChooser(WINDOWS_DIALOG, WINDOWS_DIALOG + ".dll");
        }
        IReadOnlyList<string> known = desktop switch
        {
            Desktop.Unix => programs,
            Desktop.MacOS => [MAC_PROGRAM],
            _ => [],
        };
        string[] folders = (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string program in known)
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

    /// <summary>
    /// The dialog program's arguments, one per element: its title, the folder it opens in, and only
    /// files of the extension shown. osascript's script is the game's own and takes the folder,
    /// title and extension as its arguments, the folder (a full path, so never taken for an
    /// option) first.
    /// </summary>
    public IReadOnlyList<string> Arguments(string title, string folder, string extension, string filterName)
    {
        string inFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return Program switch
        {
            "kdialog" => ["--title", title, "--getopenfilename", inFolder, $"*{extension}|{filterName}"],
            MAC_PROGRAM =>
            [
                "-e", "on run argv",
                "-e", "set chosen to choose file with prompt (item 2 of argv) default location ((POSIX file (item 1 of argv)) as alias) of type {item 3 of argv}",
                "-e", "return POSIX path of chosen",
                "-e", "end run",
                inFolder, title, extension.TrimStart('.'),
            ],
            _ => ["--file-selection", "--title=" + title, "--filename=" + inFolder, $"--file-filter={filterName} | *{extension}"],
        };
    }

    /// <summary>
    /// Shows the dialog and answers the chosen file's full path, or none when the player closed it
    /// without choosing. A dialog that could not be shown or failed faults the task (and says why in the log).
    /// </summary>
    public Task<string?> ChooseAsync(string title, string folder, string extension, string filterName)
    {
        if (Program == WINDOWS_DIALOG && OperatingSystem.IsWindows())
        {
            return WindowsFileDialog.ChooseAsync(title, folder, extension, filterName);
        }
        return RunAsync(title, folder, extension, filterName);
    }

    private async Task<string?> RunAsync(string title, string folder, string extension, string filterName)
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
        string failure;
        try
        {
            using Process process = Process.Start(info) ?? throw new InvalidOperationException($"{Program} did not start.");
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().ConfigureAwait(false);
            string chosen = (await output.ConfigureAwait(false)).TrimEnd('\r', '\n');
            string said = (await errors.ConfigureAwait(false)).Trim();
            if (process.ExitCode == 0)
            {
                return chosen.Length == 0 || chosen.Contains('\n', StringComparison.Ordinal) || !Path.IsPathRooted(chosen) ? null : chosen;
            }
            // zenity and kdialog answer 1 for Cancel; osascript answers 1 for any error, Cancel among them.
            if (process.ExitCode == 1 && (Program != MAC_PROGRAM || said.Contains(MAC_CANCELLED, StringComparison.Ordinal)))
            {
                return null;
            }
            failure = $"{Program} ended with {process.ExitCode}: {said}";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            failure = $"The file dialog {ProgramPath} could not be shown: {e.Message}";
        }
        Log.Info(failure);
        throw new InvalidOperationException(failure);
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
