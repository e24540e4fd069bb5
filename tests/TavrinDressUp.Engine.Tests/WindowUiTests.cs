using Microsoft.Xna.Framework;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Engine.Tests;

/// <summary>
/// A sample screen of widgets in the real window: a panel, a button, fills, a list and labels in
/// every script the game shows, and a line of the scripts a player may type besides. It is drawn at 540×960 in the window and at 1080×1920 off screen,
/// and both pictures are checked at known places (and kept for a person to look at).
/// </summary>
[Collection(DisplayCollection.NAME)]
public class WindowUiTests
{
    private static readonly Color backdrop = WindowScenes.Widgets.backdrop;
    private static readonly Color ink = WindowScenes.Widgets.ink;
    private static readonly Color mint = WindowScenes.Widgets.mint;

    private readonly XvfbDisplay display;

    public WindowUiTests(XvfbDisplay display) => this.display = display;

    [Fact]
    public void TheSampleScreenDrawsSharpWidgetsAtBothSizes()
    {
        var pictures = WindowScene.Run(display, "widgets");
        byte[] small = pictures["frame"].Rgb;
        byte[] large = pictures["large"].Rgb;
        foreach ((byte[] rgb, int width, float scale) in new[] { (small, 540, 0.5f), (large, 1080, 1f) })
        {
            int P(float designPixels) => (int)(designPixels * scale);
            // Design coordinates from the top-left of the 1080×1920 canvas.
            Pixels.AssertNear(rgb, width, P(30), P(30), backdrop);
            Pixels.AssertNear(rgb, width, P(540), P(810 - 120), mint); // the button, inside its border
            Pixels.AssertNear(rgb, width, P(540), P(810 + 270), Color.White); // the panel's middle
            Pixels.AssertNear(rgb, width, P(290 + 50), P(940 - 50), mint); // the pie's filled quarter (top right)
            Pixels.AssertNear(rgb, width, P(290 - 50), P(940 + 50), Color.White); // its empty part
            Pixels.AssertNear(rgb, width, P(670 - 150), P(940), ink); // the bar's left half
            Pixels.AssertNear(rgb, width, P(670 + 150), P(940), new Color(230, 220, 210)); // its right half
            Pixels.AssertNear(rgb, width, P(40 + 60), P(1620), mint); // the first cell of the strip, beside its number
            Pixels.AssertNear(rgb, width, P(1060), P(1620), backdrop); // past the strip's clip, cells are hidden
            Assert.True(Pixels.Count(rgb, width, new Rectangle(0, P(120 - 60), width, P(120)), IsInk) > 400 * scale * scale * 4, "the title is missing");
            Assert.True(Pixels.Count(rgb, width, new Rectangle(0, P(260 - 40), width, P(80)), IsInk) > 300 * scale * scale * 4, "the Hangul line is missing");
            // The right-to-left line: emoji at the left, the Arabic word in the middle, the Hebrew one at the right.
            foreach ((int left, int right, string part) in new[] { (300, 500, "emoji"), (500, 620, "Arabic"), (620, 780, "Hebrew") })
            {
                var area = new Rectangle(P(left), P(440 - 40), P(right - left), P(80));
                Assert.True(Pixels.Count(rgb, width, area, IsInk) > 40 * scale * scale * 4, $"the {part} of the right-to-left line is missing");
            }
        }
    }

    private static bool IsInk(byte r, byte g, byte b) => r < 120 && g < 90 && b < 90;
}
