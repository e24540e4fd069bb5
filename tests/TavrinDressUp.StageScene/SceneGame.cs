using System.Diagnostics;
using System.Globalization;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.StageScene;

/// <summary>
/// What the scenes that play the whole game in a real window share: the game started as its
/// binary starts it, the head's sway on and nothing opened outside the game, and the few
/// questions they put to the X server through xdotool.
/// </summary>
internal static class SceneGame
{
    /// <summary>The game in a window of these options, its pictures under <paramref name="output"/>, its data in <paramref name="data"/>.</summary>
    public static WindowHost Open(WindowHostOptions options, string output, string data)
    {
        string assets = Path.Combine(AppContext.BaseDirectory, AppFolders.ASSETS_FOLDER_NAME);
        var folders = new AppFolders(data, Path.Combine(output, "pictures"), assets);
        var prefs = new Preferences(folders.PreferencesPath);
        prefs.SetInt(CatPartsView.SETTING_CAT_PARTS_ANIM, 1);
        return new WindowHost(options with { AssetsRoot = assets }, runtime =>
        {
            runtime.Services.Set(new AddressOpener(_ => true));
            runtime.Services.Set(new FileOpener(_ => Task.FromResult(true)));
            TavrinDressUp.Program.Start(runtime, folders, prefs);
        });
    }

    /// <summary>The largest difference of a colour channel between two pictures, and the pixel where it is.</summary>
    public static (int Worst, int At) WorstDifference(byte[] a, byte[] b)
    {
        int worst = 0, at = 0;
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            int d = Math.Abs(a[i] - b[i]);
            if (d > worst)
            {
                (worst, at) = (d, i / 3);
            }
        }
        return (worst, at);
    }

    public static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string FindWindow(string title) =>
        Ask("xdotool", "search", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim()
        ?? throw new InvalidOperationException($"No window is called \"{title}\".");

    /// <summary>Runs a program to its end and gives what it printed.</summary>
    public static string Ask(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using Process p = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
        string said = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return said;
    }

    /// <summary>Not waited for: the game's loop goes on while the pointer moves or the window changes.</summary>
    public static void Xdotool(params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        Process.Start(info)?.Dispose();
    }
}
