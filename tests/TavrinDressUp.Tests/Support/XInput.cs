using System.Diagnostics;

namespace TavrinDressUp.Tests.Support;

/// <summary>Real X input for a window, through xdotool: keys and clicks as a person gives them.</summary>
public sealed class XInput
{
    private readonly XvfbDisplay display;
    private readonly string window;

    public XInput(XvfbDisplay display, string window)
    {
        this.display = display;
        this.window = window;
    }

    public void Key(string key)
    {
        Run("windowfocus", "--sync", window);
        Run("key", "--window", window, "--delay", "50", key);
    }

    /// <summary>Clicks at a point of the window (pixels from its top left): press, a short wait, release.</summary>
    public void Click(int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Run("mousedown", "1");
        Thread.Sleep(50);
        Run("mouseup", "1");
    }

    /// <summary>Resizes the window as a window manager would, and waits until X has done it.</summary>
    public void Resize(int width, int height)
    {
        // At the screen's top left, so that the whole window can be seen and clicked.
        Run("windowmove", "--sync", window, "0", "0");
        Run("windowsize", "--sync", window, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The window's picture as RGB rows from the top, through ImageMagick's import.</summary>
    public (byte[] Rgb, int Width, int Height) Capture()
    {
        string file = Path.Combine(Path.GetTempPath(), $"tdu-capture-{Guid.NewGuid():N}.png");
        ProcessStartInfo info = display.StartInfo("import", "-window", window, file);
        using (Process p = Process.Start(info)!)
        {
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        }
        using FileStream stream = File.OpenRead(file);
        var image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlue);
        return (image.Data, image.Width, image.Height);
    }

    private void Run(params string[] arguments)
    {
        ProcessStartInfo info = display.StartInfo("xdotool", arguments);
        using Process p = Process.Start(info)!;
        string errors = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {errors}");
        }
    }
}
