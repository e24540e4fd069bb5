using System.Globalization;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.WindowScenes;

/// <summary>
/// Lines of Hangul, kana, Chinese and Latin in both weights at many sizes, more glyphs than one
/// atlas page of the game's holds, drawn in the window and captured at the design size: first
/// with the game's font library, then again with one whose pages are 2048 texels a side, which
/// hold them all in one page each. Saves the four pictures, the first library's page count, and how many of its pages stayed on
/// the device after another language font went first.
/// </summary>
public static class Glyphs
{
    private const string LINE = "현재 사용할 수 없는 부위입니다 日本語 ひらがな カタカナ 繁體中文 Tavrin Dress Up";

    public static int Run(string output)
    {
        int frames = 0;
        int pages = 0;
        using var host = new WindowHost(new WindowHostOptions { Title = "Window scene glyphs", Width = 540, Height = 960 }, Build);
        host.FrameDrawn += h =>
        {
            frames++;
            if (frames == Program.FRAMES_BEFORE_CAPTURE)
            {
                Save(h, output, "small");
                FontLibrary game = h.Runtime.Services.Require<FontLibrary>();
                pages = game.AtlasPages;
                // Another language font first: the pages of the weights that go must leave the device.
                List<Microsoft.Xna.Framework.Graphics.Texture2D> before = game.AtlasTextures.ToList();
                game.SetPrimary(game.Primary == 0 ? 1 : 0);
                File.WriteAllText(Path.Combine(output, "left-on-device.txt"), before.Count(t => !t.IsDisposed).ToString(CultureInfo.InvariantCulture));
                h.Runtime.Services.Set(FontLibrary.LoadFolder(h.Runtime.Resources.FullPath("fonts"), 2048).PrepareWeights());
                game.Dispose();
            }
            else if (frames == Program.FRAMES_BEFORE_CAPTURE * 2)
            {
                Save(h, output, "large");
                File.WriteAllText(Path.Combine(output, "pages.txt"), pages.ToString(CultureInfo.InvariantCulture));
                h.Exit();
            }
        };
        host.Run();
        return 0;
    }

    private static void Save(WindowHost host, string output, string name)
    {
        byte[] frame = host.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
        PngEncoder.SaveRgb(Path.Combine(output, name + "-frame.png"), frame, width, height);
        PngEncoder.SaveRgb(Path.Combine(output, name + "-capture.png"), host.Runtime.MainCamera!.RenderToRgb(1080, 1920), 1080, 1920);
    }

    private static void Build(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        cam.AddComponent(new Camera { BackgroundColor = new Color(20, 30, 60) });
        // A size of 100 is a world unit, 50 pixels in the window and 100 in the capture: a line a
        // size and weight, top to bottom, sizes growing, each a little taller than its text.
        float y = 9.2f;
        int order = 0;
        foreach (int size in new[] { 30, 60, 90, 120, 150, 180, 210 })
        {
            foreach (bool isBold in new[] { false, true })
            {
                y -= size / 200f * 1.1f;
                var line = new GameObject($"line{size}{(isBold ? "b" : "r")}") { LocalPosition = new Vector3(0, y, 0) };
                line.AddComponent(new TextRenderer { Text = LINE, FontSize = size, IsBold = isBold, Color = Color.White, SortingOrder = order++ });
                y -= size / 200f * 1.1f;
            }
        }
    }
}
