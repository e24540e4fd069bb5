using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.Tests;

public class ArabicShapingTests
{
    private static string Codes(string text) => string.Join(" ", text.Select(c => ((int)c).ToString("X4")));

    [Theory]
    [InlineData("سلام", "FEB3 FEFC FEE1")] // seen joins a final lam-alef; meem after an alef stands alone
    [InlineData("مرحبا", "FEE3 FEAE FEA3 FE92 FE8E")] // reh never joins the letter after it
    [InlineData("عربي", "FECB FEAE FE91 FEF2")]
    [InlineData("كتاب", "FEDB FE98 FE8E FE8F")]
    [InlineData("قطة", "FED7 FEC4 FE94")] // teh marbuta takes its final shape
    [InlineData("ماء", "FEE3 FE8E FE80")] // hamza has one shape
    [InlineData("لا", "FEFB")] // lam-alef alone
    [InlineData("الله", "FE8D FEDF FEE0 FEEA")] // lam and heh: no alef after the lams, no ligature
    [InlineData("لأن", "FEF7 FEE5")] // lam with an alef with hamza
    [InlineData("\u0628\u0650\u0633\u0652\u0645\u0650", "FE91 0650 FEB4 0652 FEE2 0650")] // vowel marks leave the joins as they are
    [InlineData("\u0633\u064E\u0644\u064E\u0627\u0645", "FEB3 064E FEFC 064E FEE1")] // a mark between lam and alef follows the ligature
    [InlineData("بـ", "FE91 0640")] // the tatweel joins
    [InlineData("پدر", "FB58 FEAA FEAD")] // Persian peh
    [InlineData("\u06A9\u06CC", "FB90 FBFD")] // Persian keheh and yeh
    [InlineData("\u0645\u06CC\u200C\u062E\u0648\u0627\u0647\u0645", "FEE3 FBFD 200C FEA7 FEEE FE8D FEEB FEE2")] // a zero-width non-joiner breaks the join
    [InlineData("ق 2 ط", "FED5 0020 0032 0020 FEC1")] // letters alone between spaces and digits
    public void LettersTakeTheShapeTheirNeighboursCallFor(string word, string expected)
    {
        Assert.Equal(expected, Codes(ArabicShaping.Shape(word)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Tavrin Dress Up 고양이")]
    [InlineData("שלום")]
    public void TextWithoutArabicLettersIsLeftAsItIs(string text)
    {
        Assert.Same(text, ArabicShaping.Shape(text));
    }

    [Fact]
    public void EachDrawnCharacterKnowsTheStoredCharacterItStandsFor()
    {
        var sources = new List<int>();
        string shaped = ArabicShaping.Shape("a سَلام b", sources);
        // "a ", seen, fatha, lam-alef (lam and alef), meem, " b": the alef at index 5 is drawn inside the lam's ligature.
        Assert.Equal(8, shaped.Length);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 6, 7, 8 }, sources);
    }

    [Fact]
    public void TheArabicFontHasEveryShapeInBothWeights()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        string forms = new(ArabicShaping.PresentationForms.ToArray());
        Assert.True(forms.Length > 150);
        using FontLibrary fonts = FontLibrary.LoadFolder(folder);
        foreach (bool isBold in new[] { false, true })
        {
            string missing = new(forms.Where(c => !fonts.CanShow(c.ToString(), isBold)).ToArray());
            Assert.True(missing.Length == 0, $"No glyph for {Codes(missing)}");
        }
    }
}
