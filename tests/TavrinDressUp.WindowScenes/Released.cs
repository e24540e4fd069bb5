using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.WindowScenes;

/// <summary>
/// A picture from a file on the stage; it stops being shown, its budget lets it go (texture and
/// pixels), and it is shown again: read from its file and put on the device anew. The window is
/// saved before and after, and what the budget did is written down. The window shows it at half
/// its size, from a texture of half its size; a capture at full size is drawn from the whole
/// picture, and the window goes back to the smaller texture a while after: the reductions seen
/// are written down too, and the full-size capture saved.
/// </summary>
public static class Released
{
    public static readonly Color sky = new(30, 40, 90);
    public static readonly Color left = new(240, 140, 40);
    public static readonly Color right = new(40, 200, 190);

    public static int Run(string output)
    {
        string assets = Path.Combine(output, "assets");
        Directory.CreateDirectory(assets);
        const int size = 200;
        var rgba = new byte[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            Color c = i % size < size / 2 ? left : right;
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (c.R, c.G, c.B, 255);
        }
        File.WriteAllBytes(Path.Combine(assets, "picture.png"), PngEncoder.EncodeRgba(rgba, size, size));
        SpriteRenderer? shown = null;
        using var host = new WindowHost(new WindowHostOptions { Title = "Window scene released", Width = 540, Height = 960, AssetsRoot = assets }, rt =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
            cam.AddComponent(new Camera { BackgroundColor = sky });
            var part = new GameObject("Part");
            shown = part.AddComponent(new SpriteRenderer { Sprite = rt.Resources.LoadSprite("picture") });
        });
        int frames = 0;
        var reductions = new List<int>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.FrameDrawn += h =>
        {
            PictureBudget budget = h.Runtime.Resources.Pictures;
            switch (++frames)
            {
                case 5:
                    Save(h, output, "before");
                    shown!.Sprite = null;
                    budget.Bytes = 0;
                    budget.KeptRecent = 0;
                    break;
                case 9:
                    Sprite picture = h.Runtime.Resources.LoadSprite("picture")!;
                    File.WriteAllText(Path.Combine(output, "budget.txt"), $"released {budget.ReleaseCount}");
                    shown!.Sprite = picture;
                    break;
                case 14:
                    Save(h, output, "after");
                    File.AppendAllText(Path.Combine(output, "budget.txt"), $" resident {budget.ResidentBytes}");
                    reductions.Add(shown!.Sprite!.Texture.TextureReduction);
                    PngEncoder.SaveRgb(Path.Combine(output, "full.png"), h.Runtime.MainCamera!.RenderToRgb(1080, 1920), 1080, 1920);
                    reductions.Add(shown.Sprite.Texture.TextureReduction);
                    clock.Restart();
                    break;
                case > 14 when shown!.Sprite!.Texture.TextureReduction != reductions[^1] || clock.Elapsed > TimeSpan.FromSeconds(20):
                    reductions.Add(shown.Sprite.Texture.TextureReduction);
                    File.WriteAllText(Path.Combine(output, "reductions.txt"), string.Join(" ", reductions));
                    Save(h, output, "smaller");
                    h.Exit();
                    break;
            }
        };
        host.Run();
        return 0;
    }

    private static void Save(WindowHost h, string output, string name)
    {
        byte[] frame = h.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
        PngEncoder.SaveRgb(Path.Combine(output, name + ".png"), frame, width, height);
    }
}
