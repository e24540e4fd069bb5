namespace TavrinDressUp.Engine.Storage;

/// <summary>
/// Writes a whole file so that a reader only ever sees the old content or the new one.
/// The bytes go to a temporary file beside the target (same folder, so the same disk), are
/// flushed to the disk, and the temporary file is then renamed over the target. A crash or a
/// full disk halfway through leaves the old file as it was, plus at most a stray ".tmp" file.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) =>
        WriteAllBytes(path, bytes, MoveOver);

    /// <summary>
    /// The same, with the final rename handed in: tests use it to make the rename fail as a crash
    /// or a locked file would, and check that the old file survives.
    /// </summary>
    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string, string> moveOver)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        string tempPath = fullPath + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Without this the rename can reach the disk before the data does, and a power
                // cut would leave an empty file where the old one was.
                stream.Flush(flushToDisk: true);
            }
            moveOver(tempPath, fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(tempPath);
            throw new IOException($"Could not save \"{fullPath}\": {e.Message}", e);
        }
    }

    private static void MoveOver(string source, string target) => File.Move(source, target, overwrite: true);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save has already failed and says so; a leftover temporary file harms nothing.
        }
    }
}
