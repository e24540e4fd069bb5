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

    [Theory]
    [InlineData("zenity")]
    [InlineData("kdialog")]
    public void TheTitleAndFolderAreEachOneArgument(string program)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();
        Program(temp.Path, program, true);
        FileChooser chooser = FileChooser.Find(temp.Path)!;
        string folder = temp.Combine("my pictures; rm -rf ~ $(id)");
        const string title = "--help \"x\" $(id)";
        List<string> arguments = [.. chooser.Arguments(title, folder, ".tavrin-outfit", "Outfits")];
        Assert.Equal(program == "kdialog" ? 5 : 4, arguments.Count);
        Assert.Single(arguments, a => a.Contains(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        if (program == "kdialog")
        {
            Assert.Equal(title, arguments[arguments.IndexOf("--title") + 1]);
        }
        else
        {
            Assert.Contains("--title=" + title, arguments);
        }
    }
}
