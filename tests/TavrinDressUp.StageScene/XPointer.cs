using System.Diagnostics;
using System.Globalization;

namespace TavrinDressUp.StageScene;

/// <summary>The real X pointer over this program's own window, moved and pressed with xdotool.</summary>
public sealed class XPointer
{
    private readonly string window;
    private readonly int windowHeight;

    private XPointer(string window, int windowHeight)
    {
        this.window = window;
        this.windowHeight = windowHeight;
    }

    /// <summary>The pointer over the window with this exact title.</summary>
    public static XPointer ForWindow(string title, int windowHeight)
    {
        string found = Run("search", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new InvalidOperationException($"No window is called \"{title}\".");
        return new XPointer(found.Trim(), windowHeight);
    }

    /// <summary>Moves the pointer to a point of the window given as the game counts (pixels from the bottom left).</summary>
    public void MoveTo(int x, int y) =>
        Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), (windowHeight - y).ToString(CultureInfo.InvariantCulture));

    public void Press() => Run("mousedown", "1");

    public void Release() => Run("mouseup", "1");

    private static string Run(params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {errors}");
        }
        return output;
    }
}
