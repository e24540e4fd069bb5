using System.Globalization;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Platform;

/// <summary>
/// The gallery on the desktop: a folder of the user's pictures. Its "permission" is whether the
/// folder can be made and written; saved files are named after the local time of the save and
/// never replace one another.
/// </summary>
public sealed class Gallery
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

    public Gallery(string folder) => Folder = Path.GetFullPath(folder);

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

    /// <summary>
    /// Stores the bytes under the time stamp and the extension. A name already taken (two saves
    /// in one second) gets "-1", "-2" … before the extension; no earlier file is ever replaced.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be written, or every name is taken.</exception>
    public string SaveFile(ReadOnlyMemory<byte> bytes, string extension, DateTime localTime)
    {
        Directory.CreateDirectory(Folder);
        string stamp = TimeStamp(localTime);
        for (int suffix = 0; suffix <= MAX_SUFFIX; suffix++)
        {
            string name = suffix == 0 ? stamp + extension : string.Create(CultureInfo.InvariantCulture, $"{stamp}-{suffix}{extension}");
            string path = Path.Combine(Folder, name);
            FileStream stream;
            try
            {
                // CreateNew claims the name in the same step that tests it.
                stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path))
            {
                continue;
            }
            try
            {
                using (stream)
                {
                    stream.Write(bytes.Span);
                }
            }
            catch
            {
                // A half-written picture is worse than none.
                File.Delete(path);
                throw;
            }
            return name;
        }
        throw new IOException($"Every name for {stamp}{extension} in '{Folder}' is taken.");
    }
}
