using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TavrinDressUp.Tests.Support;

/// <summary>
/// A player at the game's window, through real X input only: xdotool presses, moves and
/// releases the mouse with a person's pauses, types on the keyboard, and pastes what xclip put
/// on the clipboard; ImageMagick's import takes the window's picture, kept under a name when
/// it is one worth looking at afterwards.
/// </summary>
public sealed class XPlayer
{
    /// <summary>Where a finger rests while nothing is pressed: the stage's far corner, where hovering highlights nothing.</summary>
    public static readonly (int X, int Y) restingPoint = (8, 8);

    private readonly XvfbDisplay display;
    private readonly string window;
    private readonly string? pictureFolder;
    private int pictureCount;

    /// <param name="pictureFolder">Where named pictures are kept; none are kept when null.</param>
    public XPlayer(XvfbDisplay display, string window, string? pictureFolder)
    {
        this.display = display;
        this.window = window;
        this.pictureFolder = pictureFolder;
        if (pictureFolder != null)
        {
            Directory.CreateDirectory(pictureFolder);
        }
    }

    /// <summary>A tap: press, about 50 ms, release; then the finger leaves so no hover tint stays behind.</summary>
    public void Tap((int X, int Y) at, int settleMs = 250)
    {
        MoveTo(at);
        Xdotool("mousedown", "1");
        Thread.Sleep(50);
        Xdotool("mouseup", "1");
        MoveTo(restingPoint);
        Thread.Sleep(settleMs);
    }

    /// <summary>A click of the mouse's right button: press, about 50 ms, release; then the finger leaves.</summary>
    public void RightClick((int X, int Y) at, int settleMs = 250)
    {
        MoveTo(at);
        Xdotool("mousedown", "3");
        Thread.Sleep(50);
        Xdotool("mouseup", "3");
        MoveTo(restingPoint);
        Thread.Sleep(settleMs);
    }

    /// <summary>
    /// A drag: press, move in even steps, and hold still before letting go, as a person placing
    /// something does (so a list does not glide on). <paramref name="whileHeld"/> runs before the release.
    /// </summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int steps = 12, int holdMs = 450, Action? whileHeld = null)
    {
        MoveTo(from);
        Xdotool("mousedown", "1");
        Thread.Sleep(50);
        for (int i = 1; i <= steps; i++)
        {
            MoveTo((from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps));
            Thread.Sleep(25);
        }
        Thread.Sleep(holdMs);
        whileHeld?.Invoke();
        Xdotool("mouseup", "1");
        MoveTo(restingPoint);
        Thread.Sleep(300);
    }

    /// <summary>One key or chord in xdotool's names ("Escape", "Return", "ctrl+v"), pressed about 50 ms.</summary>
    public void Key(string key)
    {
        Focus();
        Xdotool("key", "--delay", "50", key);
        Thread.Sleep(250);
    }

    /// <summary>Types text on the keyboard, key by key.</summary>
    public void Type(string text)
    {
        Focus();
        Xdotool("type", "--delay", "60", "--", text);
        Thread.Sleep(200);
    }

    /// <summary>
    /// Puts the text on the clipboard with xclip and pastes it with Ctrl+V: the way to enter what
    /// a keyboard layout cannot type. xclip serves the clipboard in the foreground until it is ended.
    /// </summary>
    public void Paste(string text)
    {
        ProcessStartInfo info = display.StartInfo("xclip", "-selection", "clipboard", "-quiet");
        info.RedirectStandardInput = true;
        info.StandardInputEncoding = new UTF8Encoding(false);
        using Process owner = Process.Start(info) ?? throw new InvalidOperationException("Cannot start xclip.");
        owner.BeginOutputReadLine();
        owner.BeginErrorReadLine();
        try
        {
            owner.StandardInput.Write(text);
            owner.StandardInput.Close();
            Thread.Sleep(300);
            Assert.False(owner.HasExited, "xclip did not keep the clipboard.");
            Key("ctrl+v");
            Thread.Sleep(300);
        }
        finally
        {
            if (!owner.HasExited)
            {
                owner.Kill();
                owner.WaitForExit();
            }
        }
    }

    /// <summary>The window's picture now; kept in the picture folder as "NN-name.png" when named.</summary>
    public Picture Capture(string? name = null)
    {
        string file = TakeFile();
        try
        {
            return Picture.Load(file);
        }
        finally
        {
            Keep(file, name);
        }
    }

    /// <summary>Waits until two pictures in a row hardly differ (popups grown in, slides ended); answers the last one.</summary>
    public Picture CaptureWhenStill(string? name = null, double tolerance = 0.3)
    {
        string file = TakeFile();
        Picture last = Picture.Load(file);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(6))
        {
            Thread.Sleep(100);
            string nextFile = TakeFile();
            Picture now = Picture.Load(nextFile);
            File.Delete(file);
            file = nextFile;
            bool isStill = now.Difference(last, now.Whole) <= tolerance;
            last = now;
            if (isStill)
            {
                break;
            }
        }
        Keep(file, name);
        return last;
    }

    private string TakeFile()
    {
        string file = Path.Combine(Path.GetTempPath(), $"tdu-capture-{Guid.NewGuid():N}.png");
        Run("import", "-window", window, file);
        return file;
    }

    /// <summary>Moves a taken picture into the picture folder under its name, or deletes it.</summary>
    private void Keep(string file, string? name)
    {
        if (name == null || pictureFolder == null)
        {
            File.Delete(file);
            return;
        }
        File.Move(file, Path.Combine(pictureFolder, string.Format(CultureInfo.InvariantCulture, "{0:D2}-{1}.png", ++pictureCount, name)), overwrite: true);
    }

    private void Focus() => Xdotool("windowfocus", "--sync", window);

    private void MoveTo((int X, int Y) at) =>
        Xdotool("mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));

    private void Xdotool(params string[] arguments) => Run("xdotool", arguments);

    private void Run(string program, params string[] arguments)
    {
        using Process p = Process.Start(display.StartInfo(program, arguments)) ?? throw new InvalidOperationException($"Cannot start {program}.");
        Task<string> errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {errors.Result}");
        }
    }
}
