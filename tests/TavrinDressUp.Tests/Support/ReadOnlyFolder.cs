/*
 * Takes write access away from one folder for the length of a test and gives it back on Dispose.
 * The constructor picks one of two ways by the process's privilege, then proves the result by
 * trying to create a file. isMounted records which way was taken, so Dispose undoes that one: an
 * unmount, or the saved mode.
 */
using System.Diagnostics;

namespace TavrinDressUp.Tests.Support;

/// <summary>
/// Makes a folder refuse new files until disposed. Taking the write bits away is enough for a
/// normal user, but not for root, who writes anyway: as root the folder is bound onto itself
/// read-only instead, which refuses root too. Either way the folder is checked to really refuse.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private const UnixFileMode READ_ONLY = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
        | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private readonly string folder;
    private readonly UnixFileMode mode;
    private readonly bool isMounted;

    public ReadOnlyFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("read-only folders are made the Unix way");
        }
        this.folder = Path.GetFullPath(folder);
        // Read before anything changes, since Dispose puts this mode back.
        mode = File.GetUnixFileMode(this.folder);
        if (Environment.IsPrivilegedProcess)
        {
            Run("mount", "--bind", this.folder, this.folder);
            // Set only once the mount has succeeded: if it fails, the exception leaves the
            // constructor with nothing to undo.
            isMounted = true;
        }
        try
        {
            if (isMounted)
            {
                // A second step, because a plain bind takes over the options of the mount beneath
                // it; read-only is then set on the bind alone.
                Run("mount", "-o", "remount,bind,ro", this.folder);
            }
            else
            {
                File.SetUnixFileMode(this.folder, READ_ONLY);
            }
            Assert.False(CanMakeAFile(), $"{this.folder} still takes new files");
        }
        catch
        {
            // A constructor that throws hands the caller no object to dispose, so the change is
            // undone here.
            Dispose();
            throw;
        }
    }

    private bool CanMakeAFile()
    {
        string probe = Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a refusal by the file system counts as read-only; other exceptions go up.
            return false;
        }
    }

    private static void Run(string command, params string[] arguments)
    {
        var info = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using Process process = Process.Start(info) ?? throw new InvalidOperationException(command + " did not start");
        // Read to the end before waiting, or a command that fills the pipe would block forever.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"As root a read-only folder needs a read-only bind mount, and {command} {string.Join(' ', info.ArgumentList)} failed: {errors}");
    }

    public void Dispose()
    {
        if (isMounted)
        {
            Run("umount", folder);
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, mode);
        }
    }
}
