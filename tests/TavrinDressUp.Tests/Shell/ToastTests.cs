/*
 * Shows toasts over a canvas and follows them through fade-in, display, fade-out and removal, then
 * checks how the panel is sized around its text. The constructor lays a full-screen button under
 * the notes, whose counter tells whether a tap got through. Time passes only when a test steps the
 * host, so the waits are built from the view's own duration constants.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Tests.Shell;

/// <summary>The short note: it fits its words, lets every touch through and goes by itself.</summary>
public sealed class ToastTests : IDisposable
{
    /// <summary>
    /// Real fonts are needed because the layout test measures lines and widths.
    /// </summary>
    private readonly HeadlessHost host = new(loadFonts: true);
    private readonly GameObject screen;
    /// <summary>
    /// Raised by the button under the note, so 1 after one tap means that the note did not take it.
    /// </summary>
    private int taps;

    public ToastTests()
    {
        ToastLayouts.Register(host.Runtime);
        screen = new GameObject("MainCanvas");
        screen.AddComponent<Canvas>();
        // A button under the whole screen: a note over it must not take its taps.
        GameObject under = UiStyle.Fill(screen, "Under").GameObject;
        under.AddComponent<Image>();
        under.AddComponent<Button>().OnClick.AddListener(() => taps++);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ANoteShowsAMomentThenFadesAwayByItselfAndTakesNoTouches()
    {
        ToastViewController toast = ToastViewController.Show(screen, "Saved in slot 2!");
        host.Step();
        CanvasGroup group = toast.canvasGroup!;
        Assert.InRange(group.Alpha, 0.01f, 0.99f); // fading in
        // The extra 0.05 s carries the wait safely past the end of the fade-in. The surplus stays
        // in the later waits: after SHOWN_SECONDS the fade-out has just begun, and after
        // FADE_OUT_SECONDS it is over.
        host.RunSeconds(ToastViewController.FADE_IN_SECONDS + 0.05f);
        Assert.Equal(1f, group.Alpha);

        Vector3 middle = toast.panel!.GameObject.Position;
        // Tapped at full alpha, when a note that blocked touches would surely be in the way.
        host.Tap(middle.X, middle.Y);
        Assert.Equal(1, taps);

        host.RunSeconds(ToastViewController.SHOWN_SECONDS);
        Assert.InRange(group.Alpha, 0.01f, 0.99f); // fading out
        host.RunSeconds(ToastViewController.FADE_OUT_SECONDS);
        Assert.True(toast.GameObject.IsDestroyed);
    }

    [Fact]
    public void ANewerNoteTakesTheOldersPlace()
    {
        ToastViewController older = ToastViewController.Show(screen, "one");
        host.Step();
        ToastViewController newer = ToastViewController.Show(screen, "two");
        host.Step();
        Assert.True(older.GameObject.IsDestroyed);
        // OfType drops children without a toast, such as the button's object, so the list holds
        // just the notes still on the canvas.
        Assert.Equal([newer], screen.Children.Select(c => c.GetComponent<ToastViewController>()).OfType<ToastViewController>());
    }

    [Theory]
    [InlineData("Saved in slot 2!", 1)]
    [InlineData("欄位 2997 是空的，請先儲存一套穿搭。", 1)]
    [InlineData("El espacio 2997 está vacío. Guarda primero un atuendo en él, y luego otro, y otro más.", 2)]
    [InlineData("スロット3は空です。先にコーデを保存してください。スロット3は空です。", 2)]
    public void ThePanelFitsItsWordsOnOneLineOrInEvenLinesPastTheWidest(string message, int lines)
    {
        // Measures one line with a note too short to wrap. The next Show takes this note's place,
        // so it does not affect the rest of the test.
        float lineHeight = ToastViewController.Show(screen, "A").messageLabel!.PreferredHeight;
        ToastViewController toast = ToastViewController.Show(screen, message);
        host.Step();
        UIText text = toast.messageLabel!;
        RectTransform panel = toast.panel!;
        float width = text.RectTransform.Size.X;
        Assert.Equal(lines * lineHeight, text.RectTransform.Size.Y, 2);
        Assert.Equal(lines * lineHeight, text.PreferredHeight, 2);
        // Padding counts on both sides: a text of 400 by 40 with a padding of 30 by 20 needs a
        // panel of 460 by 80.
        Assert.Equal(text.RectTransform.Size + 2 * toast.padding, panel.Size);
        if (lines == 1)
        {
            Assert.Equal(text.PreferredWidth, width, 2);
        }
        else
        {
            // Even lines: a little narrower and it would take one more.
            Assert.InRange(width, toast.maxTextWidth / 2, toast.maxTextWidth);
            // Takes 24 units off the width and measures again. If the text still fitted into the
            // same number of lines, the panel had been wider than needed; the extra 1 in the check
            // below absorbs rounding.
            text.RectTransform.SizeDelta = new Vector2(width - 24, text.RectTransform.SizeDelta.Y);
            Assert.True(text.PreferredHeight > lines * lineHeight + 1, $"'{message}' could be narrower than {width}");
        }
        // Within the design width of the narrowest window.
        Assert.True(panel.Size.X <= 1080 - 2 * 60, $"the note is {panel.Size.X} wide");
    }
}
