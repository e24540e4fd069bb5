using FontStashSharp;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Text;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.MainScreen;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>
/// Where a file is, said in every language with the game's fonts at the alert's size: the whole
/// folder, broken only after a separator, the file's name on a line of its own, and all of it
/// inside the alert's message area.
/// </summary>
public sealed class PathMessageTests
{
    // The alert's message: its size and area in canvas units.
    private const float SIZE = 54f;
    private static readonly Vector2 area = new(760, 330);

    private static readonly FontLibrary fonts = FontLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));

    private static readonly LocalizationTable table =
        LocalizationTable.Load(Path.Combine(AppContext.BaseDirectory, "assets", "localization", "Localization.csv"));

    private const string DEEP = "/home/a-rather-long-user-name/Documents/Some Folder With Spaces/Pictures of the cat/Tavrin Dress Up Collection/TavrinDressUp";

    public static TheoryData<string, string, string, string?> Messages()
    {
        var data = new TheoryData<string, string, string, string?>();
        (string Key, string Folder, string? File)[] cases =
        [
            ("Texts.SaveImageInFolder", "/home/mia/Pictures/TavrinDressUp", "20261225165232.png"),
            ("Texts.SaveImageInFolder", DEEP, "20261225165232-12.gif"),
            ("Texts.SaveImageInFolder", "/home/미아/사진/TavrinDressUp", "20261225165232.png"),
            ("Texts.ShareFileLocation", "/home/mia/.local/share/TavrinDressUp/Share", "purrsel_share_img.png"),
            ("Texts.FolderNotOpened", DEEP, null),
            ("Texts.FolderNotOpened", "/", null),
        ];
        foreach (string language in table.Languages)
        {
            foreach ((string key, string folder, string? file) in cases)
            {
                data.Add(language, key, folder, file);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void TheWholeFolderAndTheFileFitTheAlertWithNoNameBroken(string language, string key, string folder, string? fileName)
    {
        table.CurrentLanguage = language;
        string template = table.Get(key);
        table.CurrentLanguage = table.Languages[0];

        (string text, float size) = PathMessage.Format(template, folder, fileName, s => fonts.GetFont(s, false), SIZE, 1f, area);

        SpriteFontBase font = fonts.GetFont(size, false);
        Assert.InRange(size, SIZE * PathMessage.SMALLEST_SCALE - 1, SIZE);
        List<TextLayout.Line> wrapped = TextLayout.Wrap(font, text, area.X);
        Assert.True(wrapped.Count * font.LineHeight <= area.Y, $"{wrapped.Count} lines at {size} do not fit: {text}");
        string[] own = template.Split('\n');
        int at = Array.IndexOf(own, "{0}");
        string[] place = text.Split('\n')[at..];
        // The text layout keeps each of the lines as it is.
        Assert.All(place, line => Assert.Single(TextLayout.Wrap(font, line, area.X)));
        string[] folderLines = fileName == null ? place : place[..^1];
        if (fileName != null)
        {
            Assert.Equal(fileName, place[^1]);
        }
        string whole = folder.TrimEnd('/') + "/";
        Assert.Equal(whole, string.Concat(folderLines));
        Assert.All(folderLines, line => Assert.EndsWith("/", line));
    }

    [Fact]
    public void AFolderTooLongForTheAlertKeepsItsRootAndItsLastNamesAroundAnEllipsis()
    {
        string folder = "/" + string.Join('/', Enumerable.Range(1, 40).Select(i => $"folder{i:00}")) + "/TavrinDressUp";
        (string text, float size) = PathMessage.Format(table.Get("Texts.SaveImageInFolder"), folder, "20261225165232.png", s => fonts.GetFont(s, false), SIZE, 1f, area);

        SpriteFontBase font = fonts.GetFont(size, false);
        Assert.Equal(MathF.Floor(SIZE * PathMessage.SMALLEST_SCALE), size);
        Assert.True(TextLayout.Wrap(font, text, area.X).Count * font.LineHeight <= area.Y, text);
        string[] lines = text.Split('\n');
        Assert.Equal("20261225165232.png", lines[^1]);
        string shown = string.Concat(lines[1..^1]);
        Assert.StartsWith("/…/", shown);
        Assert.EndsWith("/folder40/TavrinDressUp/", shown);
        Assert.True(folder.EndsWith(shown[3..].TrimEnd('/'), StringComparison.Ordinal), shown);
    }

    public static TheoryData<string, int, int, string[]> Folders => new()
    {
        // Names joined while the line holds them.
        { "/home/mia/Pictures/TavrinDressUp", 20, 9, ["/home/mia/Pictures/", "TavrinDressUp/"] },
        { "/a/bb/ccc/dddd/eeeee", 8, 9, ["/a/bb/", "ccc/", "dddd/", "eeeee/"] },
        // Too many lines: the names after the root go first, the last ones stay.
        { "/a/bb/ccc/dddd/eeeee", 8, 2, ["/…/dddd/", "eeeee/"] },
        { "/a/bb/ccc/dddd/eeeee", 8, 1, ["…/eeeee/"] },
        // A name wider than a line is broken where the line is full, and only it.
        { "/abcdefghij/k", 5, 9, ["/", "abcde", "fghij", "/k/"] },
        { "/", 5, 1, ["/"] },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void FolderLinesBreakAfterSeparators(string folder, int width, int maxLines, string[] expected)
    {
        Assert.Equal(expected, PathMessage.FolderLines(folder, text => text.Length, width, maxLines));
    }
}
