using System.Globalization;
using System.Text.RegularExpressions;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Platform;

/// <summary>
/// The gallery on the desktop: a folder of the user's pictures. Its "permission" is whether the
/// folder can be made and written; saved files are named after the local time of the save and
/// never replace one another.
/// </summary>
public sealed partial class Gallery
{
    /// <summary>The answers of <see cref="RequestPermission"/>.</summary>
    public const int PERMISSION_DENIED = 0;
    public const int PERMISSION_GRANTED = 1;
    public const int PERMISSION_SHOULD_ASK = 2;

    public const string TIME_PATTERN = "yyyyMMddHHmmss";
    public const string PNG_EXTENSION = ".png";
    public const string GIF_EXTENSION = ".gif";

    private const string PROBE_NAME = ".write-check";

    // Past this many saves in one second something is wrong with the folder, not the player.
    private const int MAX_SUFFIX = 999;

    // No save takes this long: a hidden file of ours this old is left from a save that stopped.
    private static readonly TimeSpan stoppedSaveAge = TimeSpan.FromHours(1);

    private readonly Func<string, FileStream> openNew;

    public Gallery(string folder)
        : this(folder, path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
    {
    }

    /// <summary>The same, with the opening of the new file handed in: tests make its writes fail as a full disk does.</summary>
    internal Gallery(string folder, Func<string, FileStream> openNew)
    {
        Folder = Path.GetFullPath(folder);
        this.openNew = openNew;
    }

    public string Folder { get; }

    /// <summary>The folder's own name, as the save message shows it.</summary>
    public string FolderName => Path.GetFileName(Folder.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));

    /// <summary>
    /// Makes the folder if needed and writes a small file into it. Refused access (a folder of
    /// another user, a locked or read-only place) is final: the player has to change it outside
    /// the game. Any other failure (a file in the folder's place, a full disk) may pass.
    /// </summary>
    public int RequestPermission()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            string probe = Path.Combine(Folder, PROBE_NAME);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return PERMISSION_GRANTED;
        }
        catch (UnauthorizedAccessException)
        {
            return PERMISSION_DENIED;
        }
        catch (IOException)
        {
            return PERMISSION_SHOULD_ASK;
        }
    }

    /// <summary>The nearest folder that exists on the way to the gallery: where the player can look to set it right.</summary>
    public string NearestExistingFolder()
    {
        string? folder = Folder;
        while (folder != null && !Directory.Exists(folder))
        {
            folder = Path.GetDirectoryName(folder);
        }
        return folder ?? Path.GetPathRoot(Folder) ?? Folder;
    }

    public static string TimeStamp(DateTime localTime) => localTime.ToString(TIME_PATTERN, CultureInfo.InvariantCulture);

    /// <summary>Stores a picture as PNG; answers the file name it got.</summary>
    public string SavePicture(byte[] rgb, int width, int height, DateTime localTime) =>
        SaveFile(PngEncoder.EncodeRgb(rgb, width, height), PNG_EXTENSION, localTime);

    /// <summary>Stores a still picture as PNG, through its kept buffers; answers the file name it got.</summary>
    public string SavePicture(StillPicture picture, DateTime localTime)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return SaveFile(picture.EncodePng(), PNG_EXTENSION, localTime);
    }

    /// <summary>
    /// Stores the bytes under the time stamp and the extension. A name already taken (two saves
    /// in one second) gets "-1", "-2" … before the extension; no earlier file is ever replaced.
    /// The bytes go first to a hidden file beside the picture (".{stamp}{extension}.{process}-{tag}.part")
    /// and reach the disk there; only then is the file given its name, so a game killed or a disk
    /// that fills up halfway leaves no broken picture for a viewer to find.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be written, or every name is taken.</exception>
    public string SaveFile(ReadOnlyMemory<byte> bytes, string extension, DateTime localTime)
    {
        Directory.CreateDirectory(Folder);
        RemoveStoppedSaves();
        string stamp = TimeStamp(localTime);
        string temporary = Path.Combine(Folder, TemporaryName(stamp, extension));
        FileStream stream = openNew(temporary);
        try
        {
            using (stream)
            {
                stream.Write(bytes.Span);
                // Without this the new name can reach the disk before the bytes do.
                stream.Flush(flushToDisk: true);
            }
            for (int suffix = 0; suffix <= MAX_SUFFIX; suffix++)
            {
                string name = suffix == 0 ? stamp + extension : string.Create(CultureInfo.InvariantCulture, $"{stamp}-{suffix}{extension}");
                string path = Path.Combine(Folder, name);
                try
                {
                    // Without overwriting, the move claims the name in the same step that tests it.
                    File.Move(temporary, path, overwrite: false);
                }
                catch (IOException) when (File.Exists(temporary) && (File.Exists(path) || Directory.Exists(path)))
                {
                    continue;
                }
                return name;
            }
            throw new IOException($"Every name for {stamp}{extension} in '{Folder}' is taken.");
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    [GeneratedRegex(@"^\.[0-9]{14}\.[A-Za-z0-9]+\.(?<process>[0-9]+)-[0-9a-f]{8}\.part$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryNamePattern();

    private static string TemporaryName(string stamp, string extension) =>
        string.Create(CultureInfo.InvariantCulture, $".{stamp}{extension}.{Environment.ProcessId}-{Random.Shared.Next():x8}.part");

    /// <summary>
    /// Removes the hidden files of saves that never finished: those of a game that is no longer
    /// running (killed, or its machine lost power), and any older than a save could take. A file
    /// is taken for one of ours only by the whole form of our names; nothing else is touched.
    /// </summary>
    private void RemoveStoppedSaves()
    {
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(Folder, ".*.part").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string path in candidates)
        {
            Match match = TemporaryNamePattern().Match(Path.GetFileName(path));
            if (!match.Success || !int.TryParse(match.Groups["process"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out int processId))
            {
                continue;
            }
            bool isLongPast;
            try
            {
                isLongPast = DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > stoppedSaveAge;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (isLongPast || !IsRunning(processId))
            {
                TryDelete(path);
            }
        }
    }

    // Another copy of the game may be saving into the same folder at this moment.
    private static bool IsRunning(int processId)
    {
        if (processId == Environment.ProcessId)
        {
            return true;
        }
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next save tries again; a hidden leftover is no broken picture.
        }
    }
}
