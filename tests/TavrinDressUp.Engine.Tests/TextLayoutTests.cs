using FontStashSharp;
using TavrinDressUp.Engine.Text;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Engine.Tests;

public class TextLayoutTests
{
    private static readonly Lazy<FontLibrary> fonts = new(() => FontLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));

    private static SpriteFontBase Font => fonts.Value.GetFont(36, isBold: false);

    private static string[] Pieces(string text, float width) =>
        TextLayout.Wrap(Font, text, width).Select(l => text.Substring(l.Start, l.Length)).ToArray();

    private static float Width(string text) => TextLayout.Measure(Font, text);

    [Theory]
    [InlineData("cat hat", "cat hat", "cat hat")] // room for all of it: one line
    [InlineData("cat hat bow", "cat hat", "cat hat|bow")] // breaks at spaces, which are not shown and need not fit
    [InlineData("cat   hat", "hat", "cat|hat")] // a run of spaces at a break is dropped
    [InlineData("catcatcatcat", "catcat", "catcat|catcat")] // a word longer than the line breaks inside
    [InlineData("日本語日本語", "日本語", "日本語|日本語")] // Han breaks between characters
    [InlineData("日本語。", "日本語", "日本|語。")] // but never before a closing mark, which takes the last character with it
    [InlineData("cat\n\nhat", "cat hat bow", "cat||hat")] // line breaks stay, an empty paragraph is an empty line
    public void LinesBreakWhereTheTextAllows(string text, string widthOf, string expected)
    {
        Assert.Equal(expected.Split('|'), Pieces(text, Width(widthOf)));
    }

    [Fact]
    public void APairOfHalvesIsNeverSplitEvenOnALineTooNarrowForIt()
    {
        const string text = "a\U0001F600\U0001F600b";
        string[] pieces = Pieces(text, 1);
        Assert.Equal(text, string.Concat(pieces));
        Assert.All(pieces, p => Assert.False(char.IsHighSurrogate(p[^1]), $"'{p}' ends inside a pair"));
    }

    [Fact]
    public void EveryLineFitsTheWidthAndTheLinesKeepEveryWordInOrder()
    {
        var random = new Random(7);
        string[] words = { "Hello", "고양이", "日本語", "Настройки", "supercalifragilistic", "!", "a" };
        for (int round = 0; round < 200; round++)
        {
            string text = string.Join(' ', Enumerable.Range(0, random.Next(1, 25)).Select(_ => words[random.Next(words.Length)]));
            float width = random.Next(40, 900);
            List<TextLayout.Line> lines = TextLayout.Wrap(Font, text, width);
            foreach (TextLayout.Line line in lines)
            {
                string piece = text.Substring(line.Start, line.Length);
                Assert.Equal(Width(piece), line.Width);
                // Only a single character wider than the line may stick out.
                Assert.True(line.Width <= width || piece.Length == 1, $"'{piece}' is {line.Width} wide in {width}");
            }
            Assert.Equal(text.Replace(" ", ""), string.Concat(lines.Select(l => text.Substring(l.Start, l.Length))).Replace(" ", ""));
        }
    }

    [Theory]
    [InlineData(false)] // one unbroken line, as a box that measures its text asks for
    [InlineData(true)] // words, wrapped at a box's width
    public async Task AVeryLongTextIsLaidOutAtOnce(bool isWords)
    {
        // Laying a text out once measured every growing piece of a line again: 200,000
        // characters never finished. The limit is far above the time it now takes.
        string text = isWords ? string.Join(' ', Enumerable.Repeat("miaow", 40_000)) : new string('m', 200_000);
        float width = isWords ? 940 : float.MaxValue;
        List<TextLayout.Line> lines = await Task.Run(() => TextLayout.Wrap(Font, text, width)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(text.Length, lines[^1].Start + lines[^1].Length);
        Assert.All(lines, l => Assert.True(l.Width <= width));
        int wordsALine = (int)((940 + Width(" ")) / Width("miaow "));
        Assert.Equal(isWords ? (40_000 + wordsALine - 1) / wordsALine : 1, lines.Count);
    }
}
