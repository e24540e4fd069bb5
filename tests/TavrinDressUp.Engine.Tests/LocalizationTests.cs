/*
 * Checks parsing of the CSV translation table, lookup with its fallbacks, the language-change
 * event and the errors for malformed input. Most tests hand text straight to `Parse`; the lookup
 * theory goes through `LoadFromFile` instead, so `Load` and its byte decoding are exercised too.
 * The error tests look for fragments of the message, because whoever edits a table needs the line,
 * or the path, to find the mistake. Tests that touch the disk use a fresh GUID in the file name,
 * so parallel runs do not collide.
 */
using System.Text;
using TavrinDressUp.Engine.Localization;

namespace TavrinDressUp.Engine.Tests;

public sealed class LocalizationTests
{
    /// <summary>
    /// Each awkward cell serves a case in the lookup theory below. The English ReallyAppClose cell
    /// is quoted and holds a CRLF, which is expected back as a single \n; the Portuguese one holds
    /// a comma, and the Russian one holds doubled quotes that must come back as single ones. The
    /// Language row leaves Korean empty to force the English fallback, while the Empty row has no
    /// English either and yields an empty string, not the key.
    /// </summary>
    private const string TABLE =
        "Key,English,Korean,Japanese,Portuguese,Russian,Spanish,ChineseTraditional\n" +
        "Texts.Ok,OK,확인,OK,OK,ОК,Aceptar,確定\n" +
        "Texts.Cancel,Cancel,취소,キャンセル,Cancelar,Отмена,Cancelar,取消\n" +
        "Texts.Language,Language,,言語,,Язык,,\n" +
        "Texts.ReallyAppClose,\"Quit the game?\r\nYour outfit is kept.\",\"게임을 종료할까요?\n옷은 그대로 남아요.\",終了しますか？,\"Sair, mesmo?\",\"Выйти, \"\"правда\"\"?\",¿Salir?,要離開嗎？\n" +
        "Texts.Empty,,,,,,,\n";

    [Theory]
    [InlineData("English", "Texts.Cancel", "Cancel")]
    [InlineData("Korean", "Texts.Cancel", "취소")]
    [InlineData("Japanese", "Texts.Cancel", "キャンセル")]
    [InlineData("Russian", "Texts.Cancel", "Отмена")]
    [InlineData("ChineseTraditional", "Texts.Ok", "確定")]
    [InlineData("Korean", "Texts.ReallyAppClose", "게임을 종료할까요?\n옷은 그대로 남아요.")]
    [InlineData("English", "Texts.ReallyAppClose", "Quit the game?\nYour outfit is kept.")]
    [InlineData("Portuguese", "Texts.ReallyAppClose", "Sair, mesmo?")]
    [InlineData("Russian", "Texts.ReallyAppClose", "Выйти, \"правда\"?")]
    [InlineData("Korean", "Texts.Language", "Language")]
    [InlineData("Japanese", "Texts.Language", "言語")]
    [InlineData("Spanish", "Texts.Empty", "")]
    [InlineData("Korean", "Texts.NoSuchKey", "Texts.NoSuchKey")]
    public void GetGivesTheCurrentLanguageFallingBackToEnglishThenToTheKey(string language, string key, string expected)
    {
        LocalizationTable table = LoadFromFile(TABLE);
        table.CurrentLanguage = language;

        Assert.Equal(expected, table.Get(key));
    }

    [Fact]
    public void HeaderGivesTheLanguagesAndTheFirstIsCurrent()
    {
        // Parse receives the byte order mark as a character here, so it must drop it or the first
        // header cell would not equal "Key". The blank last line must be skipped, not reported as
        // a row with too few cells.
        LocalizationTable table = LocalizationTable.Parse("\uFEFFKey,English,Korean\r\nTexts.Ok,OK,확인\r\n\r\n");

        Assert.Equal(new[] { "English", "Korean" }, table.Languages);
        Assert.Equal("English", table.CurrentLanguage);
        Assert.True(table.HasKey("Texts.Ok"));
        Assert.False(table.HasKey("texts.ok"));
        Assert.Equal("OK", table.Get("Texts.Ok"));
    }

    [Fact]
    public void LanguageChangedIsRaisedOncePerActualChange()
    {
        LocalizationTable table = LocalizationTable.Parse(TABLE);
        var seen = new List<string>();
        table.LanguageChanged += () => seen.Add(table.CurrentLanguage);

        // English is current already, being the first language in the header, so this assignment
        // must raise nothing. Of the four valid assignments only two change the value.
        table.CurrentLanguage = "English";
        table.CurrentLanguage = "Korean";
        table.CurrentLanguage = "Korean";
        table.CurrentLanguage = "Japanese";
        Assert.Throws<ArgumentException>(() => table.CurrentLanguage = "Klingon");
        // Language names match by exact case, as keys do. A rejected name must leave the previous
        // language in place and raise no event.
        Assert.Throws<ArgumentException>(() => table.CurrentLanguage = "korean");

        Assert.Equal(new[] { "Korean", "Japanese" }, seen);
        Assert.Equal("Japanese", table.CurrentLanguage);
    }

    [Theory]
    [InlineData("Key,English,Korean\nTexts.Ok,OK\n", "line 2", "2 cells")]
    [InlineData("Key,English,Korean\nTexts.Ok,OK,확인\nTexts.A,a,b,c\n", "line 3", "4 cells")]
    [InlineData("Key,English\nTexts.Ok,OK\nTexts.No,No\nTexts.Ok,Okay\n", "line 4", "line 2")]
    [InlineData("Key,English\n\"Texts.Ok\",\"two\nlines\"\nTexts.Ok,again\n", "line 4", "line 2")]
    [InlineData("Key,English\nTexts.Ok,\"never closed\n", "line 2", "never closed")]
    [InlineData("Key,English\nTexts.Ok,say \"hi\"\n", "line 2", "\"\"")]
    [InlineData("Key,English\nTexts.Ok,\"hi\" there\n", "line 2", "closing quote")]
    [InlineData("Key,English\n,orphan\n", "line 2", "key cell is empty")]
    [InlineData("Id,English\n", "line 1", "\"Key\"")]
    [InlineData("Key\n", "line 1", "no language")]
    [InlineData("Key,English,English\n", "line 1", "twice")]
    [InlineData("", "empty", "Key")]
    public void BadRowsNameTheLine(string text, string where, string what)
    {
        FormatException error = Assert.Throws<FormatException>(() => LocalizationTable.Parse(text));

        Assert.Contains(where, error.Message);
        Assert.Contains(what, error.Message);
    }

    [Fact]
    public void FileInALocalCodePageIsRejectedWithTheLine()
    {
        string path = Path.Combine(Path.GetTempPath(), $"tavrin-loc-{Guid.NewGuid():N}.csv");
        byte[] bytes = Encoding.UTF8.GetBytes("Key,English,Korean\nTexts.Ok,OK,");
        // 0xC7 0xD1 is "한" in the Korean code page (EUC-KR), and not valid UTF-8.
        File.WriteAllBytes(path, [.. bytes, 0xC7, 0xD1, (byte)'\n']);
        try
        {
            FormatException error = Assert.Throws<FormatException>(() => LocalizationTable.Load(path));
            Assert.Contains(path, error.Message);
            Assert.Contains("line 2", error.Message);
            Assert.Contains("UTF-8", error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void MissingFileSaysWhichFile()
    {
        string path = Path.Combine(Path.GetTempPath(), $"tavrin-loc-{Guid.NewGuid():N}.csv");

        FileNotFoundException error = Assert.Throws<FileNotFoundException>(() => LocalizationTable.Load(path));
        Assert.Contains(path, error.Message);
    }

    private static LocalizationTable LoadFromFile(string text)
    {
        string path = Path.Combine(Path.GetTempPath(), $"tavrin-loc-{Guid.NewGuid():N}.csv");
        // Writes the byte order mark at the start of the file, so every lookup case also proves
        // that Load copes with one.
        File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        try
        {
            return LocalizationTable.Load(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
