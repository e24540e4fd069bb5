using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.Tests;

public class FontTests
{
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
        Assert.InRange(large.X / small.X, 1.8f, 2.2f);
        Assert.True(bold.X >= large.X);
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
        library.SetPrimary(99);
        Assert.Equal(2, library.Primary);
    }

    [Fact]
    public void WeightsBuiltAheadMeasureAsWeightsBuiltOnFirstUse()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        using FontLibrary ahead = FontLibrary.LoadFolder(folder).PrepareWeights();
        using FontLibrary lazy = FontLibrary.LoadFolder(folder);
        foreach (int primary in new[] { 0, 1 })
        {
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
}
