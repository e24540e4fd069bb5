/*
 * Checks the font library against the font files copied beside the test assembly: which characters
 * it can show, how it measures text, and how glyphs of several fonts share one line. Characters
 * missing from the first font are looked up in the others, and SetPrimary chooses which font goes
 * first. Most checks share one lazily loaded library, while those that call SetPrimary load their
 * own, because the change would reach the other tests. Glyph checks read the boxes the font system
 * reports, so no graphics device is needed.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.Tests;

public class FontTests
{
    /// <summary>
    /// Loaded on first use and then shared, so its primary font must stay as loaded; the comparison
    /// with the first regular and bold files relies on that.
    /// </summary>
    private static readonly Lazy<FontLibrary> fonts = new(() => FontLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));

    [Theory]
    [InlineData("Tavrin Dress Up: Ok, Cancel, ¿Español? Português")]
    [InlineData("Русский: Настройки")]
    [InlineData("현재 사용할 수 없는 부위입니다.")]
    [InlineData("日本語 ひらがな カタカナ")]
    [InlineData("繁體中文")]
    [InlineData("戻 残 変 込")] // not in the Korean font: the Japanese one answers
    [InlineData("嗎 咪 吧 啟")] // nor these: the Traditional Chinese one answers
    public void EveryLanguageOfTheGameHasGlyphsInBothWeights(string text)
    {
        Assert.True(fonts.Value.CanShow(text, isBold: false));
        Assert.True(fonts.Value.CanShow(text, isBold: true));
    }

    [Fact]
    public void MeasuringWorksWithoutAGraphicsDeviceAndGrowsWithSizeAndWeight()
    {
        var small = fonts.Value.Measure("현재 Hello", 20, false);
        var large = fonts.Value.Measure("현재 Hello", 40, false);
        var bold = fonts.Value.Measure("현재 Hello", 40, true);
        Assert.True(small.X > 0 && small.Y > 0);
        // Doubling the size should about double the width; the range leaves room for rounding of
        // glyph advances.
        Assert.InRange(large.X / small.X, 1.8f, 2.2f);
        Assert.True(bold.X >= large.X);
        // The cat emoji can be shown, as a later test requires, so it is the Thai letter that
        // makes this false.
        Assert.False(fonts.Value.CanShow("\U0001F63A", false) && fonts.Value.CanShow("\u0E01", false)); // not every script on earth
    }

    [Fact]
    public void TheLanguagesOwnFontCanGoFirstWithoutLosingTheOthers()
    {
        using FontLibrary library = FontLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        float korean = library.Measure("한국어 日本語", 40, false).X;
        library.SetPrimary(1);
        Assert.Equal(1, library.Primary);
        float japanese = library.Measure("한국어 日本語", 40, false).X;
        Assert.True(korean > 0 && japanese > 0); // Hangul still found further down the chain
        // An index past the end is brought back to the last font: 99 becomes 2.
        library.SetPrimary(99);
        Assert.Equal(2, library.Primary);
    }

    [Fact]
    public void AFontThatNoLongerGoesFirstLetsItsWeightsGoAndComesBackMeasuringAsBefore()
    {
        using FontLibrary library = FontLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")).PrepareWeights();
        // Mixes scripts and characters that the first font lacks, so measuring also goes through
        // the fallback fonts, which must not add to the count of built weights.
        const string text = "한국어 日本語 戻 嗎 Hello";
        float[] before = [library.Measure(text, 40, false).X, library.Measure(text, 40, true).X];
        // Goes to each of the three fonts twice and ends on 0, so the last measurement can be
        // compared exactly with the one taken before any switch.
        foreach (int primary in new[] { 1, 2, 0, 2, 1, 0 })
        {
            library.SetPrimary(primary);
            library.Measure(text, 40, false);
            library.Measure(text, 40, true);
            // Each weight of the first font only: the fonts that went first before kept none.
            Assert.Equal(2, library.BuiltWeights);
        }
        Assert.Equal(before, new[] { library.Measure(text, 40, false).X, library.Measure(text, 40, true).X });
    }

    [Fact]
    public void WeightsBuiltAheadMeasureAsWeightsBuiltOnFirstUse()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        using FontLibrary ahead = FontLibrary.LoadFolder(folder).PrepareWeights();
        using FontLibrary lazy = FontLibrary.LoadFolder(folder);
        foreach (int primary in new[] { 0, 1 })
        {
            // Both libraries switch together, so they differ only in when their weights were
            // built.
            ahead.SetPrimary(primary);
            lazy.SetPrimary(primary);
            foreach (bool isBold in new[] { false, true })
            {
                foreach (string text in new[] { "Tavrin Dress Up", "한국어 日本語 繁體", "Привет, \"meow\"" })
                {
                    Assert.Equal(lazy.Measure(text, 37, isBold), ahead.Measure(text, 37, isBold));
                }
            }
        }
    }

    [Theory]
    [InlineData("\U0001F63A \u2764\uFE0F \U0001F44D\U0001F3FD \U0001F380 \U0001F41F")]
    [InlineData("שלום עולם")]
    [InlineData("مرحبا بالعالم")]
    [InlineData("سلام دنیا")]
    public void TextsAPlayerMayTypeInOtherScriptsDrawRealGlyphsInBothWeights(string text)
    {
        foreach (bool isBold in new[] { false, true })
        {
            Assert.True(fonts.Value.CanShow(text, isBold));
            SpriteFontBase font = fonts.Value.GetFont(48, isBold);
            // The glyphs are checked on the line as VisualLine lays it out for drawing, not on the
            // text in typing order.
            string drawn = VisualLine.TextOf(text);
            // More than two ems wide at size 48, that is over 96 pixels, so the text cannot have
            // shrunk to a glyph or two.
            Assert.True(font.MeasureString(drawn).X > 48 * 2);
            foreach (Glyph glyph in font.GetGlyphs(drawn, Vector2.Zero))
            {
                // Spaces and format characters rightly have no ink; any other glyph with an empty
                // box would be a character the player cannot see.
                if (glyph.Codepoint != ' ' && !ChainFontSource.IsFormatCharacter(glyph.Codepoint))
                {
                    Assert.True(glyph.Bounds.Width > 0 && glyph.Bounds.Height > 0, $"U+{glyph.Codepoint:X4} is drawn as nothing");
                }
            }
        }
    }

    [Theory]
    [InlineData("ה", 0.7f, 1f)] // a Hebrew letter a little lower than a Latin capital
    [InlineData("ا", 0.85f, 1.2f)] // the Arabic alef as tall as one (sized by its own line height it would be a third lower)
    [InlineData("\U0001F63A", 1.1f, 1.5f)] // an emoji about an em (sized by its own line height it would be taller)
    public void EveryScriptIsDrawnAtTheSizeAndOnTheBaselineOfTheLatinBesideIt(string letter, float least, float most)
    {
        SpriteFontBase font = fonts.Value.GetFont(60, false);
        Rectangle latin = font.GetGlyphs("H", Vector2.Zero)[0].Bounds;
        Rectangle other = font.GetGlyphs(letter, Vector2.Zero)[0].Bounds;
        // The Latin capital H is the measure: if it were 40 pixels tall, the alef would have to be
        // between 34 and 48.
        Assert.InRange(other.Height / (float)latin.Height, least, most);
        // A line takes its baseline from its first character's font: the same either way round.
        Rectangle latinAfter = font.GetGlyphs(letter + "H", Vector2.Zero)[^1].Bounds;
        // The same H is read from both strings, last in one and first in the other, so a differing
        // bottom edge means the neighbour's font moved the baseline.
        Rectangle latinBefore = font.GetGlyphs("H" + letter, Vector2.Zero)[0].Bounds;
        Assert.Equal(latinBefore.Bottom, latinAfter.Bottom);
    }

    [Theory]
    [InlineData("a\u200Db")] // joiners
    [InlineData("a\u200Cb")]
    [InlineData("a\u200Fb")] // direction marks
    [InlineData("\u2764\uFE0F")] // the emoji picture's selector
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467")] // a family, drawn as its people
    public void FormatCharactersDrawNothingAndTakeNoRoom(string text)
    {
        SpriteFontBase font = fonts.Value.GetFont(48, false);
        List<Glyph> glyphs = font.GetGlyphs(text, Vector2.Zero);
        foreach (Glyph glyph in glyphs.Where(g => ChainFontSource.IsFormatCharacter(g.Codepoint)))
        {
            Assert.Equal(0, glyph.XAdvance);
            Assert.True(glyph.Bounds.Width == 0 || glyph.Bounds.Height == 0, $"U+{glyph.Codepoint:X4} shows a mark");
        }
        // The format characters in these cases take one char each, so filtering char by char
        // removes them whole. What is left must be as wide as the full text, within 2 pixels at
        // size 48.
        string bare = new(text.Where(c => !ChainFontSource.IsFormatCharacter(c)).ToArray());
        Assert.Equal(font.MeasureString(bare).X, font.MeasureString(text).X, 2f);
    }

    [Fact]
    public void TheLanguageFontsDrawExactlyAsTheFontSystemDrawsThemAlone()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        const string text = "Tavrin Dress Up: 현재 사용할 수 없는 부위입니다. Привет!";
        foreach ((string file, bool isBold) in new[] { (FontLibrary.regularFiles[0], false), (FontLibrary.boldFiles[0], true) })
        {
            // A font system holding a single file serves as the reference: for text that file
            // covers, the library's chain must change neither widths, line height nor glyph boxes.
            using var alone = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
            alone.AddFont(File.ReadAllBytes(Path.Combine(folder, file)));
            // Includes a fractional size, so rounding the size on the way to the font system would
            // show.
            foreach (float size in new[] { 17f, 40f, 96.5f })
            {
                Assert.Equal(alone.GetFont(size).MeasureString(text), fonts.Value.GetFont(size, isBold).MeasureString(text));
                Assert.Equal(alone.GetFont(size).LineHeight, fonts.Value.GetFont(size, isBold).LineHeight);
                Assert.Equal(
                    alone.GetFont(size).GetGlyphs(text, Vector2.Zero).Select(g => g.Bounds),
                    fonts.Value.GetFont(size, isBold).GetGlyphs(text, Vector2.Zero).Select(g => g.Bounds));
            }
        }
    }
}
