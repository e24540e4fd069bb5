using TavrinDressUp.Platform;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// Finding the desktop's file dialog on a PATH, and what it is started with: the game's own texts
/// and folder, each one argument whatever it holds, so no name can turn into an option or a command.
/// </summary>
public sealed class FileChooserTests
{
    private static void Program(string folder, string name, bool isRunnable)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, "");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, isRunnable ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
        }
    }

    [Theory]
    [InlineData("", null)] // neither
    [InlineData("kdialog", "kdialog")]
    [InlineData("zenity kdialog", "zenity")] // zenity first, wherever it stands on the PATH
    [InlineData("zenity-off kdialog", "kdialog")] // a file that cannot be run is no dialog
    public void TheDialogIsTheFirstKnownRunnableProgramOnThePath(string installed, string? found)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();
        string early = temp.Combine("early"), late = temp.Combine("late");
        Directory.CreateDirectory(early);
        Directory.CreateDirectory(late);
        foreach (string name in installed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // kdialog earlier on the PATH than zenity: the order of the programs still decides.
            Program(name.StartsWith("kdialog", StringComparison.Ordinal) ? early : late, name.Replace("-off", "", StringComparison.Ordinal), !name.EndsWith("-off", StringComparison.Ordinal));
        }
        FileChooser? chooser = FileChooser.Find(string.Join(Path.PathSeparator, "relative/bin", early, late));
        Assert.Equal(found, chooser?.Program);
        if (chooser != null)
        {
            Assert.Equal(Path.Combine(found == "kdialog" ? early : late, found!), chooser.ProgramPath);
        }
    }

    // The desktop, the programs installed (early and late on the PATH), and the dialog found.
    [Theory]
    [InlineData(FileChooser.Desktop.MacOS, "osascript", "osascript")]
    [InlineData(FileChooser.Desktop.MacOS, "zenity kdialog", null)] // a Linux dialog installed on a Mac is not the Mac's
    [InlineData(FileChooser.Desktop.Unix, "osascript", null)]
    [InlineData(FileChooser.Desktop.Windows, "", FileChooser.WINDOWS_DIALOG)] // the system's own, nothing to install
    [InlineData(FileChooser.Desktop.None, "zenity osascript", null)]
    public void EachDesktopHasItsOwnDialog(FileChooser.Desktop desktop, string installed, string? found)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        foreach (string name in installed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Program(temp.Path, name, true);
        }
        Assert.Equal(found, FileChooser.Find(temp.Path, desktop)?.Program);
    }

    [Theory]
    [InlineData("zenity")]
    [InlineData("kdialog")]
    [InlineData("osascript")]
    public void TheTitleAndFolderAreEachOneArgument(string program)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        Program(temp.Path, program, true);
        FileChooser chooser = FileChooser.Find(temp.Path, program == "osascript" ? FileChooser.Desktop.MacOS : FileChooser.Desktop.Unix)!;
        string folder = temp.Combine("my pictures; rm -rf ~ $(id)");
        const string title = "--help \"x\" $(id)";
        List<string> arguments = [.. chooser.Arguments(title, folder, ".tavrin-outfit", "Outfits")];
        Assert.Equal(program switch { "kdialog" => 5, "osascript" => 11, _ => 4 }, arguments.Count);
        Assert.Single(arguments, a => a.Contains(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        if (program == "kdialog")
        {
            Assert.Equal(title, arguments[arguments.IndexOf("--title") + 1]);
        }
        else if (program == "osascript")
        {
            // The script's own lines, then its arguments, the folder (a full path, never taken for an option) first.
            Assert.Equal(["-e", "-e", "-e", "-e"], arguments.Where((_, i) => i < 8 && i % 2 == 0));
            Assert.DoesNotContain(arguments.Take(8), a => a.Contains(folder, StringComparison.Ordinal) || a.Contains(title, StringComparison.Ordinal));
            Assert.Equal([folder + Path.DirectorySeparatorChar, title, "tavrin-outfit"], arguments.Skip(8));
        }
        else
        {
            Assert.Contains("--title=" + title, arguments);
        }
    }

    // What the dialog program prints and answers, and what the game makes of it: a file, Cancel (none) or a failure.
    [Theory]
    [InlineData("zenity", "echo /home/me/cat.tavrin-outfit", "/home/me/cat.tavrin-outfit")]
    [InlineData("zenity", "exit 1", null)]
    [InlineData("zenity", "echo 'cannot open display' >&2; exit 255", "failed")]
    [InlineData("kdialog", "exit 1", null)]
    [InlineData("osascript", "echo /Users/me/cat.tavrin-outfit", "/Users/me/cat.tavrin-outfit")]
    [InlineData("osascript", "echo 'execution error: User canceled. (-128)' >&2; exit 1", null)]
    [InlineData("osascript", "echo 'execution error: Not authorized (-1743)' >&2; exit 1", "failed")]
    public async Task TheDialogsAnswerIsAFileNoneOrAFailure(string program, string behaviour, string? expected)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        string path = temp.Combine(program);
        File.WriteAllText(path, "#!/bin/sh\n" + behaviour + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        FileChooser chooser = FileChooser.Find(temp.Path, program == "osascript" ? FileChooser.Desktop.MacOS : FileChooser.Desktop.Unix)!;
        Task<string?> chosen = chooser.ChooseAsync("Import", temp.Path, ".tavrin-outfit", "Outfits");
        if (expected == "failed")
        {
            InvalidOperationException e = await Assert.ThrowsAsync<InvalidOperationException>(() => chosen).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Contains(program, e.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expected, await chosen.WaitAsync(TimeSpan.FromSeconds(20)));
        }
    }
}
