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
        Pixels.AssertNear(frame!, width, 10, 10, sky, 8); // background
        Pixels.AssertNear(frame!, width, 270 - 90, 480 - 90, Color.Red, 8); // red alone
        Pixels.AssertNear(frame!, width, 250, 460, Color.Lime, 8); // green over red
        Pixels.AssertNear(frame!, width, 345, 555, Color.Blue, 8); // blue over green over red
        Pixels.AssertNear(frame!, width, 410, 620, sky, 8); // past every square
        Assert.True(Pixels.Count(frame!, width, new Rectangle(0, 150, 540, 80), (r, g, b) => r > 200 && g > 200 && b > 200) > 300, "the text is missing");

        // The off-screen capture of the same camera at half the size shows the same layering.
        Pixels.AssertNear(capture!, 270, 135 + 38, 240 + 38, Color.Blue, 8);
        Pixels.AssertNear(capture!, 270, 135 - 45, 240 - 45, Color.Red, 8);
        Pixels.AssertNear(capture!, 270, 5, 5, sky, 8);
    }
}
