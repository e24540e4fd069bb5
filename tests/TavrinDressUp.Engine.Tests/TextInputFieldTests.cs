using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Engine.Tests;

public class TextInputFieldTests
{
    // The field is 600 × 120 canvas units in the middle of the screen (screen px are half of
    // those): its text sits 20 units inside it, so the text's left edge is at screen x 130.
    private const float CENTRE_X = 270;
    private const float CENTRE_Y = 480;
    private const float TEXT_LEFT_X = 130;

    /// <summary>A screen with one field, a button below it, and the field's events written down.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(bool isInteractable = true, bool loadFonts = true)
        {
            Host = TestScene.NewHost(loadFonts);
            // Made before the field: it runs its every-frame call first, as a game screen would.
            var screen = new GameObject("screen").AddComponent(new Probe("screen", new List<string>()));
            screen.OnUpdate = () => SawBack |= Host.Runtime.Input.BackPressed;
            Canvas canvas = UiTests.ScreenCanvas();
            Field = AddField(canvas.GameObject, "field", Vector2.Zero);
            Field.Interactable = isInteractable;
            Field.OnValueChanged.AddListener(t => Log.Add($"changed {t}"));
            Field.OnBeginEdit.AddListener(() => Log.Add("begin"));
            Field.OnEndEdit.AddListener(t => Log.Add($"end {t}"));
            UiTests.Box(canvas.GameObject, "button", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -600), new Vector2(400, 150))
                .AddComponent<Button>();
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public TextInputField Field { get; }

        public UIText Text => Field.TextComponent!;

        public List<string> Log { get; } = new();

        public bool SawBack { get; set; }

        public Image Caret => Text.GameObject.FindChild("Caret")!.GetComponent<Image>()!;

        public void Focus() => Host.Tap(CENTRE_X, CENTRE_Y);

        /// <summary>Types runs of text and presses keys written in braces: "ab", "{Left}", "x", "{^A}" (with Control), "{+Left}" (with Shift).</summary>
        public void Play(IEnumerable<string> steps)
        {
            foreach (string step in steps)
            {
                if (step.StartsWith('{'))
                {
                    // "{^A}" is Control+A, "{+Left}" Shift+Left.
                    string name = step.Trim('{', '}');
                    if (name.Length > 1 && name[0] is '^' or '+')
                    {
                        Host.PressKeyWith(name[0] == '^' ? Keys.LeftControl : Keys.LeftShift, Enum.Parse<Keys>(name[1..]));
                    }
                    else
                    {
                        Host.PressKey(Enum.Parse<Keys>(name));
                    }
                }
                else
                {
                    Host.Type(step);
                }
            }
        }

        public void PressWithControl(Keys key)
        {
            InputState input = Host.Runtime.Input;
            input.Push(InputEvent.KeyPress(Keys.LeftControl));
            input.Push(InputEvent.KeyPress(key));
            input.Push(InputEvent.KeyRelease(key));
            input.Push(InputEvent.KeyRelease(Keys.LeftControl));
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    private static TextInputField AddField(GameObject parent, string name, Vector2 position)
    {
        GameObject go = UiTests.Box(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(600, 120));
        TextInputField field = go.AddComponent<TextInputField>();
        var textObject = new GameObject("Text", go);
        textObject.AddComponent<RectTransform>().Stretch(20, 20, 20, 20);
        field.TextComponent = textObject.AddComponent<UIText>();
        var placeholderObject = new GameObject("Placeholder", go);
        placeholderObject.AddComponent<RectTransform>().Stretch(20, 20, 20, 20);
        field.Placeholder = placeholderObject.AddComponent<UIText>();
        field.Placeholder.Text = "Enter text";
        return field;
    }

    // A window that draws only changes rests while nothing moves; the caret blinks by the clock
    // alone, so a field being edited keeps the frames coming and each blink is drawn on time.
    [Fact]
    public void AFieldBeingEditedKeepsTheGameAwakeAndOneLeftLetsItRest()
    {
        using var rig = new Rig();
        rig.Host.Step(3);
        Assert.Equal(double.PositiveInfinity, rig.Host.Runtime.SecondsToNextWork());
        rig.Focus();
        rig.Host.Step(3);
        Assert.True(rig.Field.IsFocused);
        Assert.Equal(0, rig.Host.Runtime.SecondsToNextWork());
        rig.Host.PressKey(Keys.Enter);
        rig.Host.Runtime.Input.Push(InputEvent.KeyRelease(Keys.Enter));
        rig.Host.Step(3);
        Assert.False(rig.Field.IsFocused);
        Assert.Equal(double.PositiveInfinity, rig.Host.Runtime.SecondsToNextWork());
    }

    [Fact]
    public void AClickStartsEditingOnlyWhenTheFieldIsInteractable()
    {
        using var rig = new Rig(isInteractable: false);
        rig.Focus();
        rig.Host.Type("a");
        Assert.False(rig.Field.IsFocused);
        Assert.Equal("", rig.Field.Text);

        rig.Field.Interactable = true;
        rig.Focus();
        rig.Host.Type("a");
        Assert.True(rig.Field.IsFocused);
        Assert.Same(rig.Field.GameObject, rig.Host.Runtime.Ui.Selected);
        Assert.Equal(new[] { "begin", "changed a" }, rig.Log);

        // Taken out of play while editing: the session ends.
        rig.Field.Interactable = false;
        Assert.False(rig.Field.IsFocused);
        Assert.Equal("end a", rig.Log[^1]);
    }

    [Theory]
    [InlineData(new[] { "a\"b" }, "a\"b", 3, 3)]
    [InlineData(new[] { "a\"b", "{Back}" }, "a\"", 2, 4)]
    [InlineData(new[] { "a\"b", "{Left}", "x" }, "a\"xb", 3, 4)]
    [InlineData(new[] { "ab", "{Home}", "<", "{End}", ">" }, "<ab>", 4, 4)]
    [InlineData(new[] { "abc", "{Home}", "{Right}", "{Delete}" }, "ac", 1, 4)]
    [InlineData(new[] { "ab", "{Delete}", "{Right}", "{Home}", "{Back}", "{Left}" }, "ab", 0, 2)] // nothing to do at the ends
    [InlineData(new[] { "a\u0001\t\u007f\rb" }, "ab", 2, 2)] // control characters are not text
    public void TypingAndEditingKeysWorkAtTheCaret(string[] steps, string text, int caret, int changes)
    {
        using var rig = new Rig();
        rig.Focus();
        rig.Play(steps);
        Assert.Equal(text, rig.Field.Text);
        Assert.Equal(text, rig.Text.Text);
        Assert.Equal(caret, rig.Field.CaretPosition);
        Assert.Equal(changes, rig.Log.Count(l => l.StartsWith("changed", StringComparison.Ordinal)));
        Assert.True(rig.Field.IsFocused);
    }

    [Theory]
    [InlineData(0, new[] { "1", "{^A}", "{Back}", "{Back}", "{Back}", "{Back}", "12" }, "12", 2)] // all of it goes at once
    [InlineData(0, new[] { "cat", "{^A}", "dog" }, "dog", 3)] // typing replaces what is selected
    [InlineData(0, new[] { "abcd", "{+Left}", "{+Left}", "X" }, "abX", 3)]
    [InlineData(0, new[] { "abcd", "{Home}", "{+Right}", "{+Right}", "{Delete}" }, "cd", 0)]
    [InlineData(0, new[] { "abc", "{^A}", "{Left}", "x" }, "xabc", 1)] // an arrow drops the selection at its side
    [InlineData(0, new[] { "abc", "{^A}", "{^X}", "{^V}", "{^V}" }, "abcabc", 6)] // cut, then paste twice
    [InlineData(0, new[] { "ab", "{^A}", "{^C}", "{End}", "{^V}" }, "abab", 4)]
    [InlineData(3, new[] { "abc", "{^A}", "xyzw" }, "xyz", 3)] // the selection's room counts for the limit
    public void ControlASelectsAllAndASelectionIsReplacedDeletedCutOrCopied(int limit, string[] steps, string text, int caret)
    {
        using var rig = new Rig(loadFonts: false);
        rig.Field.CharacterLimit = limit;
        rig.Focus();
        rig.Play(steps);
        Assert.Equal(text, rig.Field.Text);
        Assert.Equal(caret, rig.Field.CaretPosition);
        Assert.Equal(rig.Field.SelectionStart, rig.Field.SelectionEnd);
    }

    [Fact]
    public void ASelectionIsShownOverItsCharacters()
    {
        using var rig = new Rig();
        rig.Focus();
        rig.Host.Type("miaow");
        rig.Host.PressKeyWith(Keys.LeftControl, Keys.A);
        GameObject band = rig.Text.GameObject.FindChild("Selection")!;
        Assert.True(band.ActiveSelf);
        Assert.Equal(rig.Text.PreferredWidth, band.GetComponent<RectTransform>()!.Size.X, 1);

        rig.Host.PressKey(Keys.End);
        Assert.False(band.ActiveSelf);
    }

    [Fact]
    public void AClickPlacesTheCaretInACentredNumberField()
    {
        using var rig = new Rig();
        rig.Field.ContentType = InputContentType.IntegerNumber;
        rig.Text.Alignment = TextAnchor.MiddleCenter;
        rig.Field.Text = "1234";
        rig.Host.Step();
        // Between the second and the third digit, which sit either side of the field's middle.
        rig.Host.Tap(CENTRE_X + 1, CENTRE_Y);
        Assert.True(rig.Field.IsFocused);
        Assert.Equal(2, rig.Field.CaretPosition);
        rig.Host.PressKey(Keys.Back);
        Assert.Equal("134", rig.Field.Text);
    }

    // The two halves of a pair arrive as two typed characters. (Without fonts: these are about
    // the text, not about how it is laid out.)
    [Theory]
    [InlineData(0, new[] { "a\U0001F63A", "{Left}" }, "a\U0001F63A", 1)] // a pair is stepped over as one
    [InlineData(0, new[] { "a\U0001F63A", "{Left}", "{Back}" }, "\U0001F63A", 0)]
    [InlineData(0, new[] { "a\U0001F63Ab", "{Left}", "{Back}" }, "ab", 1)] // and erased as one
    [InlineData(0, new[] { "a\U0001F63A", "{Home}", "{Right}", "{Delete}" }, "a", 1)]
    [InlineData(3, new[] { "ab\U0001F63Ac" }, "abc", 3)] // a pair the limit cannot hold is left out whole
    public void SurrogatePairsStayWhole(int limit, string[] steps, string text, int caret)
    {
        using var rig = new Rig(loadFonts: false);
        rig.Field.CharacterLimit = limit;
        rig.Focus();
        rig.Play(steps);
        Assert.Equal(text, rig.Field.Text);
        Assert.Equal(caret, rig.Field.CaretPosition);
    }

    [Fact]
    public void HalvesOfPairsThatDoNotPairUpAreDropped()
    {
        // Built here: a lone half does not survive a test case's data.
        using var rig = new Rig(loadFonts: false);
        rig.Focus();
        rig.Host.Type("a" + '\uD83D' + "b" + '\uDE3A');
        Assert.Equal("ab", rig.Field.Text);
    }

    [Theory]
    [InlineData(Keys.Enter, false, "hi", new[] { "begin", "changed h", "changed hi", "end hi" })]
    [InlineData(Keys.Escape, true, "", new[] { "begin", "changed h", "changed hi", "changed ", "end " })] // the words go back as they were
    public void EnterOrEscapeEndsEditingOnceAndEscapeKeepsItsBackKeyFromTheScreen(Keys key, bool isBackKey, string text, string[] log)
    {
        using var rig = new Rig();
        rig.Focus();
        rig.Host.Type("hi");
        rig.Host.PressKey(key);
        Assert.False(rig.Field.IsFocused);
        Assert.Null(rig.Host.Runtime.Ui.Selected);
        Assert.False(rig.SawBack);

        // Later keys, presses and calls belong to no session.
        rig.Host.Type("x");
        rig.Host.Tap(10, 10);
        rig.Field.DeactivateInputField();
        Assert.Equal(text, rig.Field.Text);
        Assert.Equal(log, rig.Log);

        // With no field editing, the back key reaches the screen again.
        if (isBackKey)
        {
            rig.Host.PressKey(Keys.Escape);
            Assert.True(rig.SawBack);
        }
    }

    [Theory]
    [InlineData(CENTRE_X, 180f)] // on the button below
    [InlineData(10f, 950f)] // on no widget at all
    public void APressElsewhereEndsEditing(float x, float y)
    {
        using var rig = new Rig();
        rig.Focus();
        rig.Host.Type("ok");
        rig.Host.Tap(CENTRE_X + 100, CENTRE_Y); // on the field itself: still editing
        Assert.True(rig.Field.IsFocused);
        rig.Host.Tap(x, y);
        Assert.False(rig.Field.IsFocused);
        Assert.Single(rig.Log, "end ok");
    }

    [Fact]
    public void OnlyTheFieldBeingEditedTakesTheKeys()
    {
        using var rig = new Rig();
        TextInputField other = AddField(rig.Field.GameObject.Parent!, "other", new Vector2(0, 400));
        rig.Host.Step();
        rig.Focus();
        rig.Host.Type("one");
        rig.Host.Tap(CENTRE_X, CENTRE_Y + 200); // the other field, 400 units up
        rig.Host.Type("two");
        other.DeactivateInputField();
        rig.Field.ActivateInputField();
        rig.Host.Type("!");
        Assert.Equal("one!", rig.Field.Text);
        Assert.Equal("two", other.Text);
        // Starting the other field ended this one's session, once; reactivating began a new one.
        Assert.Equal(new[] { "end one" }, rig.Log.Where(l => l.StartsWith("end", StringComparison.Ordinal)));
        Assert.Equal(2, rig.Log.Count(l => l == "begin"));
    }

    [Fact]
    public void ControlVPastesTheClipboardAtTheCaretWithLineBreaksAsSpaces()
    {
        using var rig = new Rig();
        Clipboard.SetText("현재\r\n사용\n!");
        rig.Focus();
        rig.Host.Type("[]");
        rig.Host.PressKey(Keys.Left);
        rig.Host.PressKey(Keys.V); // without Control, a key is not text
        rig.PressWithControl(Keys.V);
        Assert.Equal("[현재 사용 !]", rig.Field.Text);
        Assert.Equal(8, rig.Field.CaretPosition);
    }

    [Theory]
    [InlineData(5, "abcdefg", "", "abcde")]
    [InlineData(5, "ab", "현재 사용", "ab현재 ")]
    [InlineData(0, "abcdefg", "현재", "abcdefg현재")]
    public void TheCharacterLimitHoldsForTypingAndPasting(int limit, string typed, string pasted, string expected)
    {
        using var rig = new Rig();
        rig.Field.CharacterLimit = limit;
        Clipboard.SetText(pasted);
        rig.Focus();
        rig.Host.Type(typed);
        rig.PressWithControl(Keys.V);
        Assert.Equal(expected, rig.Field.Text);
    }

    /// <summary>A number field: digits anywhere, a minus sign only in front; the rest of typing or pasting is left out.</summary>
    [Theory]
    [InlineData(new[] { "a-1b2" }, "", "-12")]
    [InlineData(new[] { "12", "{Home}", "-", "-" }, "", "-12")]
    [InlineData(new[] { "1", "-" }, "x3 4\n5", "1345")]
    [InlineData(new[] { "{Home}" }, "-7-", "-7")]
    public void ANumberFieldTakesDigitsAndALeadingMinusOnly(string[] steps, string pasted, string expected)
    {
        using var rig = new Rig();
        rig.Field.ContentType = InputContentType.IntegerNumber;
        Clipboard.SetText(pasted);
        rig.Focus();
        rig.Play(steps);
        rig.PressWithControl(Keys.V);
        Assert.Equal(expected, rig.Field.Text);
    }

    [Fact]
    public void SettingTheTextCutsItToTheLimitWithoutEndingOrStartingEditing()
    {
        using var rig = new Rig();
        rig.Field.CharacterLimit = 4;
        rig.Field.Text = "Enter text";
        Assert.Equal("Ente", rig.Field.Text);
        Assert.Equal("Ente", rig.Text.Text);
        Assert.Equal(new[] { "changed Ente" }, rig.Log);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileTheFieldIsEmptyAndNotBeingEdited()
    {
        using var rig = new Rig();
        UIText placeholder = rig.Field.Placeholder!;
        Assert.True(placeholder.Enabled);
        rig.Focus();
        Assert.False(placeholder.Enabled);
        rig.Host.PressKey(Keys.Enter);
        Assert.True(placeholder.Enabled);
        rig.Field.Text = "x";
        rig.Host.Step();
        Assert.False(placeholder.Enabled);
    }

    [Fact]
    public void TheCaretBlinksAfterTheLastCharacterWhileEditing()
    {
        using var rig = new Rig();
        rig.Focus();
        rig.Host.Type("ab");
        Image caret = rig.Caret;
        Assert.True(caret.Enabled);
        Assert.False(caret.RaycastTarget);
        // Its top centre stands at the right end of the first line of the text.
        RectF textRect = rig.Text.RectTransform.Rect;
        Vector3 at = caret.GameObject.LocalPosition;
        Assert.Equal(textRect.X + rig.Text.PreferredWidth, at.X, 1f);
        Assert.Equal(textRect.YMax, at.Y, 1f);
        Assert.Equal(rig.Text.PreferredHeight, caret.RectTransform.Size.Y, 1f);
        Assert.Equal(rig.Text.Color, caret.Color);

        rig.Host.Step(35); // a little over half a second
        Assert.False(caret.Enabled);
        rig.Host.Step(30);
        Assert.True(caret.Enabled);
        rig.Host.PressKey(Keys.Enter);
        Assert.False(caret.Enabled);
    }

    [Fact]
    public void AClickOnTheTextPutsTheCaretAtTheNearestCharacterBoundary()
    {
        using var rig = new Rig();
        rig.Field.Text = "abcd";
        rig.Focus(); // the middle of the field is past the end of this short text
        Assert.Equal(4, rig.Field.CaretPosition);
        rig.Host.Tap(TEXT_LEFT_X + 1, CENTRE_Y);
        Assert.Equal(0, rig.Field.CaretPosition);
        // Just right of the edge between "b" and "c".
        Vector2 edge = rig.Text.LocalPositionOfIndex(2, out _);
        Vector3 screen = rig.Text.GameObject.TransformPoint(new Vector3(edge.X + 2, 0, 0));
        rig.Host.Tap(screen.X, CENTRE_Y);
        Assert.Equal(2, rig.Field.CaretPosition);
        rig.Host.Type("-");
        Assert.Equal("ab-cd", rig.Field.Text);
    }

    [Fact]
    public void RightToLeftTextIsEditedInStoredOrderWithTheCaretWhereItsLetterIsDrawn()
    {
        using var rig = new Rig();
        rig.Field.Text = "שלום";
        rig.Focus(); // the middle of the field is right of this short word: before its first letter
        Assert.Equal(0, rig.Field.CaretPosition);
        RectF textRect = rig.Text.RectTransform.Rect;
        float CaretX() => rig.Caret.GameObject.LocalPosition.X;
        float right = textRect.X + rig.Text.PreferredWidth;
        Assert.Equal(right, CaretX(), 2f);
        // The word is drawn from the left edge; its end (its last letter) is drawn leftmost.
        rig.Host.PressKey(Keys.End);
        Assert.Equal(textRect.X, CaretX(), 1f);
        rig.Host.PressKey(Keys.Home);
        Assert.Equal(right, CaretX(), 2f);
        // Keys step through the stored text: one letter on is one letter further left.
        rig.Host.PressKey(Keys.Right);
        Assert.Equal(1, rig.Field.CaretPosition);
        Assert.True(CaretX() < right - 5);
        rig.Host.Type("x");
        Assert.Equal("שxלום", rig.Field.Text);
        rig.Host.PressKey(Keys.Back);
        Assert.Equal("שלום", rig.Field.Text);
        // A tap at the left end of the drawn word lands after its last letter.
        rig.Host.Tap(TEXT_LEFT_X + 1, CENTRE_Y);
        Assert.Equal(4, rig.Field.CaretPosition);
    }
}
