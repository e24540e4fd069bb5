using System.Globalization;
using TavrinDressUp.Platform;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

/// <summary>
/// Pictures and GIFs written into the gallery folder: a picture shows under its name only once it
/// is whole, whatever stops the game halfway, and what a stopped save leaves behind is cleared.
/// </summary>
public sealed class GalleryTests : IDisposable
{
    private static readonly DateTime saveTime = new(2024, 3, 5, 14, 7, 9);
    private const string STAMP = "20240305140709";

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string Folder => temp.Combine("TavrinDressUp");

    public enum Breaks
    {
        Never,
        HalfWay,
        AtFlush,
    }

    // What a picture viewer or the gallery lists: hidden files are not shown.
    private string[] Shown() =>
        Directory.GetFileSystemEntries(Folder).Select(p => Path.GetFileName(p)).Where(n => !n.StartsWith('.')).Order(StringComparer.Ordinal).ToArray();

    private string[] Everything() =>
        Directory.GetFileSystemEntries(Folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData(Gallery.PNG_EXTENSION, Breaks.Never)]
    [InlineData(Gallery.GIF_EXTENSION, Breaks.Never)]
    [InlineData(Gallery.PNG_EXTENSION, Breaks.HalfWay)]
    [InlineData(Gallery.GIF_EXTENSION, Breaks.AtFlush)]
    public void APictureShowsUnderItsNameOnlyWhenWholeAndABrokenSaveLeavesNothing(string extension, Breaks breaks)
    {
        byte[] bytes = Enumerable.Range(0, 50_000).Select(i => (byte)(i * 7)).ToArray();
        var shownMidway = new List<string[]>();
        var gallery = new Gallery(Folder, path => new WatchedFile(path, breaks, () => shownMidway.Add(Shown())));

        if (breaks == Breaks.Never)
        {
            string name = gallery.SaveFile(bytes, extension, saveTime);

            Assert.Equal(STAMP + extension, name);
            Assert.Equal([name], Everything());
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Folder, name)));
        }
        else
        {
            IOException error = Assert.Throws<IOException>(() => gallery.SaveFile(bytes, extension, saveTime));

            Assert.Contains(WatchedFile.MESSAGE, error.Message, StringComparison.Ordinal);
            Assert.Empty(Everything());
        }
        // A game killed at that moment would have left these for the player to find.
        Assert.Equal([Array.Empty<string>()], shownMidway);
    }

    [Fact]
    public void ATakenNameIsNeverReplacedAndOnlyTheNewPictureIsAdded()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, STAMP + ".png"), "an earlier picture");
        Directory.CreateDirectory(Path.Combine(Folder, STAMP + "-1.png"));

        string name = new Gallery(Folder).SavePicture(new byte[4 * 3 * 3], 4, 3, saveTime);

        Assert.Equal(STAMP + "-2.png", name);
        Assert.Equal([STAMP + "-1.png", STAMP + "-2.png", STAMP + ".png"], Everything());
        Assert.Equal("an earlier picture", File.ReadAllText(Path.Combine(Folder, STAMP + ".png")));
        using var picture = SixLabors.ImageSharp.Image.Load<SixLabors.ImageSharp.PixelFormats.Rgb24>(Path.Combine(Folder, name));
        Assert.Equal((4, 3), (picture.Width, picture.Height));
    }

    [Fact]
    public void WhatAStoppedSaveLeftIsClearedAtTheNextSaveAndNothingElse()
    {
        Directory.CreateDirectory(Folder);
        string Pid(int id) => id.ToString(CultureInfo.InvariantCulture);
        string ofADeadGame = $".{STAMP}.png.{Pid(int.MaxValue)}-0123abcd.part";
        string ofThisGame = $".{STAMP}.gif.{Pid(Environment.ProcessId)}-89abcdef.part";
        string ofThisGameLongAgo = $".20230101000000.png.{Pid(Environment.ProcessId)}-00000000.part";
        string[] notOurs = [".hidden.part", "holiday.png.part", $".{STAMP}.png.part", $".{STAMP}.png.12-xyz.part", "notes.txt", ".write-check-of-another-app"];
        foreach (string name in notOurs.Append(ofADeadGame).Append(ofThisGame).Append(ofThisGameLongAgo))
        {
            File.WriteAllText(Path.Combine(Folder, name), "x");
        }
        File.SetLastWriteTimeUtc(Path.Combine(Folder, ofThisGameLongAgo), DateTime.UtcNow.AddHours(-2));

        string saved = new Gallery(Folder).SaveFile(new byte[] { 1, 2, 3 }, Gallery.GIF_EXTENSION, saveTime);

        // A save of this very game still under way is left alone, unless it is long past.
        Assert.Equal(notOurs.Append(ofThisGame).Append(saved).Order(StringComparer.Ordinal), Everything());
    }

    /// <summary>A real file that lets the test look at the folder halfway through the write, and can fail as a full disk does.</summary>
    private sealed class WatchedFile(string path, Breaks breaks, Action midway)
        : FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None)
    {
        public const string MESSAGE = "No space left on device";

        // The span form is routed through the array form: FileStream's own span form would call
        // back into the array form of a derived stream.
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            int half = count / 2;
            base.Write(buffer, offset, half);
            base.Flush(flushToDisk: false);
            midway();
            if (breaks == Breaks.HalfWay)
            {
                throw new IOException(MESSAGE);
            }
            base.Write(buffer, offset + half, count - half);
        }

        public override void Flush(bool flushToDisk)
        {
            if (flushToDisk && breaks == Breaks.AtFlush)
            {
                throw new IOException(MESSAGE);
            }
            base.Flush(flushToDisk);
        }
    }
}
