using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Engine.Tests;

/// <summary>
/// Opens a real window on an X display, draws overlapping sprites and text through the engine's
/// MonoGame host, reads its own frame back and checks known places, so a black, empty or wrongly
/// layered window fails.
/// </summary>
[Collection(DisplayCollection.NAME)]
public class WindowRenderTests
{
    private static readonly Color sky = new(30, 40, 90);

    private static void BuildScene(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        cam.AddComponent(new Camera { BackgroundColor = sky });
        var stage = new GameObject("Stage");
        // Three holders as the cat stage makes them: the higher the type, the further back.
        // They are created front first, and the parts sit at depths that would put them the
        // other way round, so only the sorting groups can give the right picture.
        foreach ((int type, Color color, Vector3 at, int size) in new[]
                 {
                     (1, Color.Blue, new Vector3(1.5f, -1.5f, 30), 200),
                     (14, Color.Lime, new Vector3(0.75f, -0.75f, 20), 300),
                     (36, Color.Red, new Vector3(0, 0, 1), 400),
                 })
        {
            var holder = new GameObject($"holder{type}", stage);
            holder.AddComponent(new SortingGroup { SortingOrder = -type });
            TestScene.AddSprite(holder, $"part{type}", TestScene.Solid(size, size, color), at);
        }
        var label = new GameObject("Label", stage) { LocalPosition = new Vector3(0, 6, 0) };
        label.AddComponent(new TextRenderer { Text = "현재 Tavrin 日本語", FontSize = 100, IsBold = true, Color = Color.White, SortingOrder = 5 });
    }

    [Fact]
    public void TheWindowShowsSpritesLayeredBySortingGroupAndText()
    {
        byte[]? frame = null;
        byte[]? capture = null;
        int width = 0, height = 0, frames = 0;
        using (var host = new WindowHost(new WindowHostOptions { Title = "Engine window test", Width = 540, Height = 960 }, BuildScene))
        {
            host.FrameDrawn += h =>
            {
                if (++frames == 5)
                {
                    frame = h.SceneRenderer.ReadBackBufferRgb(out width, out height);
                    capture = h.Runtime.MainCamera!.RenderToRgb(270, 480);
                    string shot = Path.Combine(Path.GetTempPath(), "tdu-engine-window.png");
                    PngEncoder.SaveRgb(shot, frame, width, height);
                    h.Exit();
                }
            };
            host.Run();
        }

        Assert.NotNull(frame);
        Assert.Equal((540, 960), (width, height));
        // 50 pixels per world unit at this height; world (0, 0) is the centre (270, 480).
        AssertPixel(frame!, width, 10, 10, sky); // background
        AssertPixel(frame!, width, 270 - 90, 480 - 90, Color.Red); // red alone
        AssertPixel(frame!, width, 250, 460, Color.Lime); // green over red
        AssertPixel(frame!, width, 345, 555, Color.Blue); // blue over green over red
        AssertPixel(frame!, width, 410, 620, sky); // past every square
        Assert.True(CountBright(frame!, width, new Rectangle(0, 150, 540, 80)) > 300, "the text is missing");

        // The off-screen capture of the same camera at half the size shows the same layering.
        AssertPixel(capture!, 270, 135 + 38, 240 + 38, Color.Blue);
        AssertPixel(capture!, 270, 135 - 45, 240 - 45, Color.Red);
        AssertPixel(capture!, 270, 5, 5, sky);
    }

    private static void AssertPixel(byte[] rgb, int width, int x, int y, Color expected)
    {
        int i = (y * width + x) * 3;
        var actual = new Color(rgb[i], rgb[i + 1], rgb[i + 2]);
        Assert.True(Math.Abs(actual.R - expected.R) <= 8 && Math.Abs(actual.G - expected.G) <= 8 && Math.Abs(actual.B - expected.B) <= 8,
            $"pixel ({x}, {y}) is {actual}, expected {expected}");
    }

    private static int CountBright(byte[] rgb, int width, Rectangle area)
    {
        int count = 0;
        for (int y = area.Top; y < area.Bottom; y++)
        {
            for (int x = area.Left; x < area.Right; x++)
            {
                int i = (y * width + x) * 3;
                if (rgb[i] > 200 && rgb[i + 1] > 200 && rgb[i + 2] > 200)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
