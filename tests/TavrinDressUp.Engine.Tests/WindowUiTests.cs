using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Engine.Tests;

/// <summary>
/// A sample screen of widgets in the real window: a panel, a button, fills, a list and labels in
/// every script the game shows. It is drawn at 540×960 in the window and at 1080×1920 off screen,
/// and both pictures are checked at known places (and kept for a person to look at).
/// </summary>
[Collection(DisplayCollection.NAME)]
public class WindowUiTests
{
    private static readonly Color backdrop = new(255, 233, 214);
    private static readonly Color ink = new(0x4B, 0x19, 0x1E);
    private static readonly Color mint = new(120, 200, 170);

    internal static Sprite RoundedPanel(int size, int radius, Color fill, Color edge)
    {
        var data = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = Math.Max(0, Math.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = Math.Max(0, Math.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float coverage = Math.Clamp(radius - d + 0.5f, 0, 1);
                Color c = d > radius - 6 ? edge : fill;
                int i = (y * size + x) * 4;
                data[i] = (byte)(c.R * coverage);
                data[i + 1] = (byte)(c.G * coverage);
                data[i + 2] = (byte)(c.B * coverage);
                data[i + 3] = (byte)(255 * coverage);
            }
        }
        return new Sprite("panel", new TextureData(size, size, data)) { Border = new Vector4(radius, radius, radius, radius) };
    }

    private static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        RectTransform r = go.AddComponent<RectTransform>();
        r.Anchor(anchor, anchor);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return go;
    }

    private static UIText Label(GameObject parent, string text, Vector2 position, float size, bool bold = false)
    {
        GameObject go = Rect(parent, text, new Vector2(0.5f, 1), position, new Vector2(900, size * 1.6f));
        UIText t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.IsBold = bold;
        t.Color = ink;
        t.Alignment = TextAnchor.MiddleCenter;
        return t;
    }

    internal static void BuildSample(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        cam.AddComponent(new Camera { BackgroundColor = backdrop });
        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        GameObject root = canvas.GameObject;

        Label(root, "Tavrin Dress Up", new Vector2(0, -120), 96, bold: true);
        Label(root, "현재 사용할 수 없는 부위입니다.", new Vector2(0, -260), 52);
        Label(root, "日本語 · 繁體中文 · Русский · Español", new Vector2(0, -350), 52);

        GameObject panel = Rect(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(900, 600));
        Image panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = RoundedPanel(96, 40, Color.White, ink);
        panelImage.Type = ImageType.Sliced;

        GameObject button = Rect(panel, "Button", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(500, 160));
        Image buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = RoundedPanel(96, 40, mint, ink);
        buttonImage.Type = ImageType.Sliced;
        button.AddComponent<Button>();
        UIText caption = Rect(button, "Caption", new Vector2(0.5f), Vector2.Zero, new Vector2(500, 160)).AddComponent<UIText>();
        caption.Text = "확인 OK";
        caption.FontSize = 64;
        caption.IsBold = true;
        caption.Color = ink;
        caption.Alignment = TextAnchor.MiddleCenter;

        GameObject pie = Rect(panel, "Pie", new Vector2(0.5f), new Vector2(-250, -130), new Vector2(200, 200));
        Image pieImage = pie.AddComponent<Image>();
        pieImage.Color = mint;
        pieImage.Type = ImageType.Filled;
        pieImage.FillMethod = FillMethod.Radial360;
        pieImage.FillAmount = 0.25f;

        GameObject bar = Rect(panel, "Bar", new Vector2(0.5f), new Vector2(130, -130), new Vector2(400, 60));
        bar.AddComponent<Image>().Color = new Color(230, 220, 210);
        GameObject fill = Rect(bar, "Fill", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 60));
        Image fillImage = fill.AddComponent<Image>();
        fillImage.Color = ink;
        fillImage.Type = ImageType.Filled;
        fillImage.FillAmount = 0.5f;

        // A clipped strip of 40 cells, wider than the screen: only what lies inside shows.
        GameObject strip = Rect(root, "Strip", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(1000, 220));
        strip.AddComponent<Image>().Color = new Color(250, 245, 240);
        strip.AddComponent<RectMask>();
        for (int i = 0; i < 40; i++)
        {
            GameObject cell = Rect(strip, $"Cell{i}", new Vector2(0, 0.5f), new Vector2(110 + i * 210, 0), new Vector2(190, 190));
            Image cellImage = cell.AddComponent<Image>();
            cellImage.Sprite = RoundedPanel(64, 24, i % 2 == 0 ? mint : new Color(250, 200, 120), ink);
            cellImage.Type = ImageType.Sliced;
            UIText number = Rect(cell, "Number", new Vector2(0.5f), Vector2.Zero, new Vector2(190, 190)).AddComponent<UIText>();
            number.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.FontSize = 56;
            number.Color = ink;
            number.Alignment = TextAnchor.MiddleCenter;
        }
    }

    [Fact]
    public void TheSampleScreenDrawsSharpWidgetsAtBothSizes()
    {
        byte[]? small = null;
        byte[]? large = null;
        int frames = 0;
        using (var host = new WindowHost(new WindowHostOptions { Title = "Widget window test", Width = 540, Height = 960 }, BuildSample))
        {
            host.FrameDrawn += h =>
            {
                if (++frames == 5)
                {
                    small = h.SceneRenderer.ReadBackBufferRgb(out _, out _);
                    large = h.SceneRenderer.RenderFrameToRgb(1080, 1920);
                    PngEncoder.SaveRgb(Path.Combine(Path.GetTempPath(), "tdu-widgets-540.png"), small, 540, 960);
                    PngEncoder.SaveRgb(Path.Combine(Path.GetTempPath(), "tdu-widgets-1080.png"), large, 1080, 1920);
                    h.Exit();
                }
            };
            host.Run();
        }

        foreach ((byte[] rgb, int width, float scale) in new[] { (small!, 540, 0.5f), (large!, 1080, 1f) })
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
        }
    }

    private static bool IsInk(byte r, byte g, byte b) => r < 120 && g < 90 && b < 90;
}
