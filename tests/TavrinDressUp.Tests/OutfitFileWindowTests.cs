using System.Diagnostics;
using System.Globalization;
using TavrinDressUp.Layout;
using TavrinDressUp.Platform;
using TavrinDressUp.Tests.Support;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Tests;

/// <summary>
/// The real game under X, by real input only: an outfit exported through its tool, the cat put
/// back in its starting outfit, and the file brought back through the desktop's file dialog
/// (zenity), typed into as a person does, or dropped onto the window through X's drag and drop
/// as a file manager drops it; the stage then shows the exported outfit pixel for pixel.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class OutfitFileWindowTests : IDisposable
{
    // The alert's right-hand button (OK beside Open Folder or Cancel) in a 540×960 window.
    private const int OK_X = 365;
    private const int BUTTON_ROW_Y = 547;
    private const int RESET_INDEX = 2;

    // The stage above the panel, inside the tool columns: the cat and what it wears.
    private static readonly PixelBox stage = new(130, 70, 280, 500);

    private readonly XvfbDisplay xvfb;
    private readonly TempFolder temp = new();

    public OutfitFileWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => temp.Dispose();

    private static int Half(double design) => (int)Math.Round(design / 2);

    private static float OpenBottom => MainScreenLayouts.BOTTOM_HEIGHT + MainScreenLayouts.TOOL_MARGIN;

    private static int Level(int index) => 960 - Half(OpenBottom + index * (MainScreenLayouts.TOOL_SIZE + MainScreenLayouts.TOOL_SPACING) + MainScreenLayouts.TOOL_SIZE / 2);

    private static (int X, int Y) OutfitFileTool(int beside) =>
        (Half(MainScreenLayouts.TOOL_MARGIN + MainScreenLayouts.TOOL_SIZE + MainScreenLayouts.TOOL_SPACING + MainScreenLayouts.OUTFIT_TOOL_SIZE / 2), Level(beside));

    private static (int X, int Y) RandomTool()
    {
        float width = 3 * MainScreenLayouts.OUTFIT_TOOL_SIZE + MainScreenLayouts.OUTFIT_TOOL_SPACING + MainScreenLayouts.OUTFIT_TOOL_GAP;
        float up = MainScreenLayouts.ColumnTop(MainScreenLayouts.STAGE_TOOLS) + MainScreenLayouts.TOOL_SPACING + MainScreenLayouts.OUTFIT_TOOL_SIZE / 2;
        return (Half(1080 - MainScreenLayouts.TOOL_MARGIN - width + MainScreenLayouts.OUTFIT_TOOL_SIZE / 2), 960 - Half(up));
    }

    // The share of the stage's pixels that differ clearly between two pictures of the window.
    private static double Changed((byte[] Rgb, int Width, int Height) a, (byte[] Rgb, int Width, int Height) b)
    {
        int changed = 0;
        for (int y = stage.Y; y < stage.Bottom; y++)
        {
            for (int x = stage.X; x < stage.Right; x++)
            {
                int i = (y * a.Width + x) * 3;
                if (Math.Abs(a.Rgb[i] - b.Rgb[i]) + Math.Abs(a.Rgb[i + 1] - b.Rgb[i + 1]) + Math.Abs(a.Rgb[i + 2] - b.Rgb[i + 2]) > 48)
                {
                    changed++;
                }
            }
        }
        return changed / (double)(stage.Width * stage.Height);
    }

    private string Xdotool(params string[] arguments)
    {
        using Process p = Process.Start(xvfb.StartInfo("xdotool", arguments))!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    // The import tool, then Enter in the dialog: it opens in the pictures folder, where the
    // exported file is the one outfit file, chosen already. (Typing a path instead races the
    // dialog's completion of it on a busy machine.)
    private void ChooseInDialog(XInput input)
    {
        (int X, int Y) import = OutfitFileTool(0);
        input.Click(import.X, import.Y);
        string dialog = "";
        Assert.True(WindowGame.WaitFor(() => (dialog = Xdotool("search", "--onlyvisible", "--class", "zenity").Split('\n')[0]).Length > 0, TimeSpan.FromSeconds(20)), "no file dialog showed");
        Thread.Sleep(1500); // the dialog lists the folder
        Xdotool("windowfocus", "--sync", dialog);
        Xdotool("key", "Return");
    }

    // Through X's drag and drop, from a window of drop_file.py's own, as a file manager drops a file.
    private void Drop(string window, (int X, int Y) at, string file)
    {
        string script = Path.Combine(AppContext.BaseDirectory, "drop_file.py");
        ProcessStartInfo info = xvfb.StartInfo(File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3",
            script, window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture), file);
        using Process p = Process.Start(info)!;
        string errors = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "the drop did not end");
        Assert.True(p.ExitCode == 0, $"the window did not take the drop ({p.ExitCode}): {errors}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnExportedOutfitComesBackThroughTheFileDialogOrADropAndTheStageShowsItAgain(bool isDropped)
    {
        Assert.True(isDropped || FileChooser.Find() is { Program: "zenity" }, "This test needs zenity (.ci/run installs it).");
        string data = temp.Combine("data");
        string pictures = temp.Combine("pictures");
        // Without the sway the stage is at rest, to be compared pixel by pixel.
        Directory.CreateDirectory(data);
        var preferences = new TavrinDressUp.Engine.Storage.Preferences(Path.Combine(data, "prefs.json"));
        preferences.SetInt(TavrinDressUp.Stage.CatPartsView.SETTING_CAT_PARTS_ANIM, 0);
        preferences.Save();
        (GameProcess game, XInput input) = WindowGame.Start(xvfb, data, pictures);
        using GameProcess running = game;
        WindowGame.EnterMainScreen(game, input);
        var initial = input.Capture();

        (int X, int Y) random = RandomTool();
        input.Click(random.X, random.Y);
        Assert.True(WindowGame.WaitFor(() => Changed(initial, input.Capture()) > 0.05, TimeSpan.FromSeconds(10)), "the random outfit did not show");
        Thread.Sleep(1000); // every part in its place
        var dressed = input.Capture();

        (int X, int Y) export = OutfitFileTool(1);
        input.Click(export.X, export.Y);
        Assert.True(WindowGame.WaitFor(() => Directory.Exists(pictures) && Directory.GetFiles(pictures, "*" + OutfitFile.EXTENSION).Length == 1, TimeSpan.FromSeconds(10)), game.Output + game.Errors);
        string file = Directory.GetFiles(pictures, "*" + OutfitFile.EXTENSION)[0];
        Assert.Matches(@"^[0-9]{14}\.tavrin-outfit$", Path.GetFileName(file));
        Thread.Sleep(500);
        input.Click(OK_X, BUTTON_ROW_Y);
        Thread.Sleep(500);

        input.Click(540 - Half(MainScreenLayouts.TOOL_MARGIN + MainScreenLayouts.TOOL_SIZE / 2), Level(RESET_INDEX));
        Thread.Sleep(800);
        input.Click(OK_X, BUTTON_ROW_Y);
        Assert.True(WindowGame.WaitFor(() => Changed(dressed, input.Capture()) > 0.05, TimeSpan.FromSeconds(10)), "the reset did not show");

        if (isDropped)
        {
            Drop(WindowCloser.WaitForWindow(xvfb.Display, WindowGame.TITLE, WindowGame.limit), stage.Center, file);
        }
        else
        {
            ChooseInDialog(input);
        }

        double left = 1;
        bool isBack = WindowGame.WaitFor(() => (left = Changed(dressed, input.Capture())) < 0.002, TimeSpan.FromSeconds(15));
        string picture = Path.Combine(Path.GetTempPath(), $"tdu-outfit-import-{Guid.NewGuid():N}.png");
        using (Process p = Process.Start(xvfb.StartInfo("import", "-window", "root", picture))!)
        {
            p.WaitForExit();
        }
        Assert.True(isBack, string.Create(CultureInfo.InvariantCulture, $"the imported outfit differs from the exported one in {left:P2} of the stage (see {picture})\n{game.Output}{game.Errors}"));
    }
}
