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
}
