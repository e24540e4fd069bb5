using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.Tests;

public class BidiReorderTests
{
    private static readonly Lazy<FontLibrary> fonts = new(() => FontLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));

    [Theory]
    [InlineData("Tavrin Dress Up", false, "Tavrin Dress Up")]
    [InlineData("שלום", true, "םולש")]
    [InlineData("שלום world", true, "world םולש")] // Latin inside keeps its order; the runs go right to left
    [InlineData("hello שלום", false, "hello םולש")]
    [InlineData("שלום 123", true, "123 םולש")] // digits keep their order
    [InlineData("abc 123 שלום", false, "abc 123 םולש")]
    [InlineData("I said שלום 2 you", false, "I said 2 םולש you")] // a number after Hebrew goes with it
    [InlineData("מחיר: 50%", true, "50% :ריחמ")] // a terminator goes with its number
    [InlineData("שלום (abc)", true, "(abc) םולש")] // brackets in a right-to-left run are mirrored
    [InlineData("a (ש) b", false, "a (ש) b")]
    [InlineData("שלום ", true, " םולש")] // a trailing space stays at the paragraph's end
    [InlineData("abc שלום ", false, "abc םולש ")]
    [InlineData("عدد 12", true, "12 ددع")] // Arabic digits after Arabic letters
    [InlineData("\U0001F63A שלום", true, "םולש \U0001F63A")] // an emoji's two halves stay in order
    [InlineData("\u05E9\u05B8\u05C1\u05DC\u05D5\u05B9\u05DD", true, "\u05DD\u05B9\u05D5\u05DC\u05C1\u05B8\u05E9")] // points are drawn just before their letter
    [InlineData("שלום\u200D\U0001F63A", true, "\U0001F63A\u200Dםולש")]
    public void ALineIsDrawnInVisualOrder(string line, bool isRightToLeft, string expected)
    {
        Assert.Equal(expected, BidiReorder.ToVisual(line, isRightToLeft));
    }

    [Theory]
    [InlineData("שלום עולם", true)]
    [InlineData("مرحبا", true)]
    [InlineData("123 שלום", true)] // digits and signs are not letters of either direction
    [InlineData("\U0001F63A مرحبا", true)]
    [InlineData("hello שלום", false)]
    [InlineData("", false)]
    [InlineData("123 !?", false)]
    [InlineData("\u200Fabc", true)] // a right-to-left mark counts as a letter
    public void AParagraphRunsRightToLeftWhenItsFirstLetterDoes(string paragraph, bool expected)
    {
        Assert.Equal(expected, BidiReorder.IsRightToLeft(paragraph));
    }

    [Fact]
    public void ADrawnLineJoinsArabicAndReordersOnlyWhenItHasToAndKnowsItsParagraph()
    {
        Assert.False(VisualLine.Of("Tavrin 고양이", 0, 6).IsReordered);
        // "مرحبا" joined, then reversed for drawing.
        VisualLine arabic = VisualLine.Of("مرحبا", 0, 5);
        Assert.Equal("\uFE8E\uFE92\uFEA3\uFEAE\uFEE3", arabic.Text);
        Assert.True(arabic.IsRightToLeft);
        // The second line of a Hebrew paragraph is right to left even with no Hebrew in it.
        string text = "שלום hi!\nhi!";
        Assert.Equal("!hi", VisualLine.Of(text, 5, 3).Text);
        Assert.Equal("hi!", VisualLine.Of(text, 9, 3).Text);
        Assert.Equal("!hi םולש\nhi!", VisualLine.TextOf(text));
    }

    [Fact]
    public void TheCaretStandsBesideTheCharacterItIsBeforeInTheStoredText()
    {
        var font = fonts.Value.GetFont(40, false);
        float Width(string s) => font.MeasureString(s).X;

        VisualLine hebrew = VisualLine.Of("שלום", 0, 4);
        float whole = Width(hebrew.Text);
        Assert.Equal(whole, hebrew.CaretOffset(font, 0), 1f); // before the first letter: its right side
        Assert.Equal(0, hebrew.CaretOffset(font, 4), 1f); // after the last: the line's left end
        for (int i = 1; i <= 4; i++)
        {
            Assert.True(hebrew.CaretOffset(font, i) < hebrew.CaretOffset(font, i - 1), $"index {i} does not step left");
        }

        // Latin, then Hebrew: before the Hebrew word is its right end, after it its left end.
        VisualLine mixed = VisualLine.Of("abc שלום", 0, 8);
        Assert.Equal("abc םולש", mixed.Text);
        Assert.Equal(0, mixed.CaretOffset(font, 0), 1f);
        Assert.Equal(Width("ab"), mixed.CaretOffset(font, 2), 1f);
        Assert.Equal(Width("abc םולש"), mixed.CaretOffset(font, 4), 1f);
        Assert.Equal(Width("abc "), mixed.CaretOffset(font, 8), 1f);

        // A line with nothing right to left measures as it is stored.
        VisualLine latin = VisualLine.Of("Tavrin", 0, 6);
        Assert.Equal(Width("Tav"), latin.CaretOffset(font, 3), 0.01f);
    }
}
