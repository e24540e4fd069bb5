using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.WindowScenes;

/// <summary>
/// One picture from a file shown twice in one frame's batch: first at half its size, then at full
/// size, so the second draw asks for a finer texture than the first was given. The first frame is
/// saved: both must show the picture.
/// </summary>
public static class Shared
{
    public static int Run(string output)
    {
        string assets = Path.Combine(output, "assets");
        Directory.CreateDirectory(assets);
        const int size = 100;
        var rgba = new byte[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            Color c = i % size < size / 2 ? Released.left : Released.right;
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (c.R, c.G, c.B, 255);
        }
        File.WriteAllBytes(Path.Combine(assets, "picture.png"), PngEncoder.EncodeRgba(rgba, size, size));
        using var host = new WindowHost(new WindowHostOptions { Title = "Window scene shared", Width = 540, Height = 960, AssetsRoot = assets }, rt =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
            cam.AddComponent(new Camera { BackgroundColor = Released.sky });
            var half = new GameObject("Half") { LocalPosition = new Vector3(-2, 0, 0) };
            half.AddComponent(new SpriteRenderer { Sprite = rt.Resources.LoadSprite("picture"), SortingOrder = 0 });
            var whole = new GameObject("Whole") { LocalPosition = new Vector3(2, 0, 0), LocalScale = new Vector3(2, 2, 1) };
            whole.AddComponent(new SpriteRenderer { Sprite = rt.Resources.LoadSprite("picture"), SortingOrder = 1 });
        });
        host.FrameDrawn += h =>
        {
            byte[] frame = h.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
            PngEncoder.SaveRgb(Path.Combine(output, "frame.png"), frame, width, height);
            h.Exit();
        };
        host.Run();
        return 0;
    }
}
