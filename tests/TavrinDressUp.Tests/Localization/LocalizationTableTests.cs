/*
 * Loads the shipped localization table once and checks its cells for missing translations,
 * placeholders, white space and glyphs. The table answers only for its current language, so
 * TextsIn switches the language, copies the texts and switches back, and Cells joins those copies
 * into one list for the checks that cover the whole table. Several checks treat English, the first
 * column, as the model for the others. A failure names the key and language, so the cell can be
 * found in the CSV file.
 */
using System.Text.RegularExpressions;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Tests.Localization;

/// <summary>
/// Checks the table the game ships, as the build copies it beside the game, against the keys the
/// game looks up and against the fonts that have to draw it.
/// </summary>
public sealed class LocalizationTableTests
{
    /// <summary>
    /// This exact wording must stand in the Korean cell of Texts.KindBlocked and in no other cell
    /// of the table.
    /// </summary>
    private const string REFUSAL_MESSAGE = "현재 사용할 수 없는 부위입니다.";

    /// <summary>
    /// The order counts as well as the names: other code here takes the first language for English,
    /// both when it skips it and when it resets the table.
    /// </summary>
    private static readonly string[] expectedLanguages =
        { "English", "Korean", "Japanese", "Portuguese", "Russian", "Spanish", "ChineseTraditional" };

    // Texts that are rightly the same word as the English one; any other copy of the English
    // text is a cell nobody translated (an empty cell shows the English text too).
    private static readonly HashSet<(string Key, string Language)> sameAsEnglish = new()
    {
        ("Texts.Ok", "Japanese"),
        ("Texts.Ok", "Portuguese"),
    };

    /// <summary>
    /// Shared by all tests of the class, although its current language changes. That works because
    /// xUnit runs the tests of one class one after another; tests running in parallel would need a
    /// table each.
    /// </summary>
    private static readonly LocalizationTable table =
        LocalizationTable.Load(Path.Combine(AppContext.BaseDirectory, "assets", "localization", "Localization.csv"));

    /// <summary>Every key the game looks up, with the number of {0} slots its callers fill.</summary>
    public static TheoryData<string, int> LookedUpKeys => new()
    {
        { "Texts.Ok", 0 },
        { "Texts.Cancel", 0 },
        { "Texts.CatInitialize", 0 },
        { "Texts.ItemNoDelete", 0 },
        { "Texts.ReallyAppClose", 0 },
        { "Texts.RequestReviewGooglePlay", 0 },
        { "Texts.EmptyMyBox", 0 },
        { "Texts.CatSlotReallySave", 0 },
        { "Texts.CatSlotDelete", 0 },
        { "Texts.KindBlocked", 0 },
        { "Texts.ItemNew", 0 },
        { "Texts.ItemAllDelete", 0 },
        { "Texts.SaveImageInFolder", 1 },
        { "Texts.PermissionDenied", 0 },
        { "Texts.GoToAppSetting", 0 },
        { "Texts.Language", 0 },
        { "Texts.MoreGameMessage", 0 },
        { "Texts.DatabaseFailed", 1 },
        { "Texts.DataFolderReadOnly", 1 },
        { "Texts.DatabaseNotMade", 1 },
        { "Texts.Quit", 0 },
        { "Texts.ShareFileLocation", 1 },
        { "Texts.OpenFolder", 0 },
        { "Texts.FolderNotOpened", 1 },
        { "Texts.Setting", 0 },
        { "Texts.Bgm", 0 },
        { "Texts.SoundEffect", 0 },
        { "Texts.CatPartsAnim", 0 },
        { "Texts.TermsOfService", 0 },
        { "Texts.TextSetting", 0 },
        { "Texts.TextSize", 0 },
        { "Texts.TextBold", 0 },
        { "Texts.MoreGame", 0 },
        { "Texts.SlotSaved", 1 },
        { "Texts.SlotEmpty", 1 },
        { "Texts.RandomAllLocked", 0 },
        { "Texts.ExportOutfit", 0 },
        { "Texts.ImportOutfit", 0 },
        { "Texts.OutfitFiles", 0 },
        { "Texts.OutfitExported", 1 },
        { "Texts.OutfitNotExported", 0 },
        { "Texts.OutfitFileUnreadable", 0 },
        { "Texts.OutfitFileTooLarge", 0 },
        { "Texts.OutfitFileBroken", 0 },
        { "Texts.OutfitFileNewer", 0 },
        { "Texts.OutfitFileUnknownItems", 1 },
        { "Texts.OutfitFileNothingKnown", 1 },
        { "Texts.NoFileChooser", 0 },
    };

    private static Dictionary<string, string> TextsIn(string language)
    {
        table.CurrentLanguage = language;
        // Get reads the current language, so the dictionary has to be filled before the language
        // is set back. ToDictionary does this at once; a lazy query would read the texts after the
        // reset.
        Dictionary<string, string> texts = table.Keys.ToDictionary(key => key, table.Get);
        table.CurrentLanguage = table.Languages[0];
        return texts;
    }

    /// <summary>
    /// ToList finishes all the language switching before the caller sees the first cell, so a loop
    /// over the cells can use the table without interference.
    /// </summary>
    private static IEnumerable<(string Key, string Language, string Text)> Cells() =>
        table.Languages.SelectMany(language => TextsIn(language).Select(pair => (pair.Key, language, pair.Value))).ToList();

    [Fact]
    public void TheLanguagesAreTheSevenColumnsInOrder()
    {
        Assert.Equal(expectedLanguages, table.Languages);
    }

    [Theory]
    [MemberData(nameof(LookedUpKeys))]
    public void EveryLookedUpKeyIsTranslatedInEveryLanguageWithItsSlots(string key, int slots)
    {
        Assert.True(table.HasKey(key), $"{key} is missing");
        string english = TextsIn("English")[key];
        Assert.NotEqual("", english);
        // Counts occurrences, so a text with {0} twice fails for a key whose callers fill one
        // slot.
        Assert.Equal(slots, Regex.Matches(english, @"\{0\}").Count);
        // English is skipped because it would always equal itself and be reported as untranslated.
        foreach (string language in table.Languages.Skip(1))
        {
            string text = TextsIn(language)[key];
            // Only the presence of {0} is compared here; the check over all cells compares the
            // exact number. The doubled braces in the message print as {0}.
            Assert.True(text.Contains("{0}") == (slots > 0), $"{key} in {language} must keep {{0}} as English does: \"{text}\"");
            if (!sameAsEnglish.Contains((key, language)))
            {
                Assert.True(text != english, $"{key} in {language} is empty or still the English text");
            }
        }
    }

    [Fact]
    public void EveryCellKeepsTheEnglishPlaceholdersAndHasNoOtherBraces()
    {
        Dictionary<string, string> english = TextsIn("English");
        foreach ((string key, string language, string text) in Cells())
        {
            // Placeholders are sorted but repeats are kept, so a translation may put {1} before
            // {0} but may not drop or double one.
            string[] expected = Placeholders(english[key]);
            string[] actual = Placeholders(text);
            Assert.True(expected.SequenceEqual(actual), $"{key} in {language}: placeholders {string.Concat(actual)} instead of {string.Concat(expected)}");
            // A stray brace would make the formatting of the message throw.
            string rest = Regex.Replace(text, @"\{\d+\}", "");
            // Numbered placeholders are removed first, so any brace left is stray: "{0} of {x}"
            // leaves " of {x}" and fails.
            Assert.True(!rest.Contains('{') && !rest.Contains('}'), $"{key} in {language} has a stray brace: \"{text}\"");
        }
    }

    private static string[] Placeholders(string text) =>
        Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order().ToArray();

    [Fact]
    public void NoCellOrLineStartsOrEndsWithWhiteSpace()
    {
        foreach ((string key, string language, string text) in Cells())
        {
            Assert.True(text == text.Trim(), $"{key} in {language} starts or ends with white space: \"{text}\"");
            foreach (string line in text.Split('\n'))
            {
                // The length is tested separately because an empty line equals its own trimmed
                // form: "a\n\nb" has a blank middle line. A carriage return before the line break
                // also fails, since Trim removes it.
                Assert.True(line.Length > 0 && line == line.Trim(), $"{key} in {language} has a blank or padded line: \"{text}\"");
            }
        }
    }

    [Fact]
    public void EveryKeyIsATextsKeyAndTheRefusalKeepsItsWordingInKorean()
    {
        Assert.All(table.Keys, key => Assert.StartsWith("Texts.", key));
        Assert.Equal([("Texts.KindBlocked", "Korean")], Cells().Where(c => c.Text == REFUSAL_MESSAGE).Select(c => (c.Key, c.Language)));
    }

    [Fact]
    public void TheGameFontsCanShowEveryCellInBothWeights()
    {
        using FontLibrary fonts = FontLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        // Faults are gathered and reported together, so one run lists each cell that needs another
        // glyph or wording.
        var faults = new List<string>();
        foreach ((string key, string language, string text) in Cells())
        {
            // Each weight is asked separately, since a glyph in the regular face says nothing
            // about the bold one.
            foreach (bool isBold in new[] { false, true })
            {
                if (!fonts.CanShow(text, isBold))
                {
                    // When the whole text fails, its characters are tried one at a time to name
                    // the missing ones, each listed once however often it occurs.
                    string missing = new(text.Where(c => !fonts.CanShow(c.ToString(), isBold)).Distinct().ToArray());
                    faults.Add($"{key} in {language}, {(isBold ? "bold" : "regular")}: no glyph for \"{missing}\"");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
