using System.Diagnostics;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Platform;

/// <summary>
/// Puts a PNG picture on the desktop's clipboard. X11 and Wayland keep pictures on the
/// clipboard only through a program that serves them, so the system's own tools do it:
/// wl-copy under Wayland, xclip under X11; macOS through its script runner; Windows through
/// its own calls (<see cref="WindowsClipboard"/>). A tool is started with its arguments as a
/// list, never through a shell, and takes the picture on its standard input (on macOS from a
/// file named as an argument), so nothing about the picture can become a command. Where no
/// tool is there, or the desktop did not take the picture, the copy answers false, for a clear message.
/// </summary>
public sealed class PictureClipboard(Func<byte[], Task<bool>> copy)
{
    /// <summary>How long a tool may take to read the picture and let the game go on.</summary>
    public static readonly TimeSpan answerLimit = TimeSpan.FromSeconds(10);

    private readonly Func<byte[], Task<bool>> copy = copy ?? throw new ArgumentNullException(nameof(copy));

    /// <summary>One way to run a clipboard tool: the program, its arguments, and whether the picture goes in on its standard input.</summary>
    public sealed record Tool(string Program, IReadOnlyList<string> Arguments, bool IsPictureOnInput);

    /// <summary>
    /// Copies the picture with the system's tool, or with the clipboard the running game has
    /// among its services (a test sees what would be copied); the task answers whether it is there now.
    /// </summary>
    public static Task<bool> Copy(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        PictureClipboard? given = Runtime.HasCurrent ? Runtime.Current.Services.Get<PictureClipboard>() : null;
        return given != null ? given.copy(png) : Task.Run(() => CopyWithSystem(png));
    }

    /// <summary>
    /// The tool for this desktop: Wayland's when a Wayland display is named, else X11's when an
    /// X display is, of those that <paramref name="find"/> finds on the path; none when neither is there.
    /// </summary>
    public static Tool? Choose(Func<string, string?> environment, Func<string, string?> find, bool isMacOS)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(find);
        if (isMacOS)
        {
            return find("osascript") is { } script
                ? new Tool(script, ["-e", "on run argv", "-e", "set the clipboard to (read (POSIX file (item 1 of argv)) as «class PNGf»)", "-e", "end run"], false)
                : null;
        }
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) && find("wl-copy") is { } wl)
        {
            return new Tool(wl, ["--type", "image/png"], true);
        }
        if (!string.IsNullOrEmpty(environment("DISPLAY")) && find("xclip") is { } xclip)
        {
            return new Tool(xclip, ["-selection", "clipboard", "-target", "image/png", "-in"], true);
        }
        return null;
    }

    /// <summary>The full path of a program on the PATH, or none.</summary>
    public static string? FindOnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static bool CopyWithSystem(byte[] png)
    {
        if (OperatingSystem.IsWindows())
        {
            return WindowsClipboard.Copy(png);
        }
        Tool? tool = Choose(Environment.GetEnvironmentVariable, FindOnPath, OperatingSystem.IsMacOS());
        if (tool == null)
        {
            return false;
        }
        string? file = null;
        try
        {
            // The tool's output is not read: xclip and wl-copy stay behind to serve the
            // clipboard, and a pipe they hold open would never end.
            var info = new ProcessStartInfo(tool.Program) { UseShellExecute = false, RedirectStandardInput = tool.IsPictureOnInput };
            foreach (string argument in tool.Arguments)
            {
                info.ArgumentList.Add(argument);
            }
            if (!tool.IsPictureOnInput)
            {
                file = Path.Combine(Path.GetTempPath(), $"tavrin-clipboard-{Environment.ProcessId}.png");
                File.WriteAllBytes(file, png);
                info.ArgumentList.Add(file);
            }
            using Process? process = Process.Start(info);
            if (process == null)
            {
                return false;
            }
            if (tool.IsPictureOnInput)
            {
                using (Stream input = process.StandardInput.BaseStream)
                {
                    input.Write(png);
                }
            }
            if (!process.WaitForExit(answerLimit))
            {
                // Still serving in the foreground: the picture is on the clipboard while it runs.
                return true;
            }
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Info($"The picture could not be put on the clipboard: {e.Message}");
            return false;
        }
        finally
        {
            if (file != null && OperatingSystem.IsMacOS())
            {
                try
                {
                    File.Delete(file);
                }
                catch (IOException)
                {
                    // Left in the temporary folder, which the system empties.
                }
            }
        }
    }
}
