using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.WindowScenes;

/// <summary>
/// A picture shown at half its size, its texture made by the draw from its whole pixels; then
/// let go, read again on a worker for a half-size texture and put on the device ahead of its
/// draw a few rows at a time (as a readied outfit is), hidden until the texture is whole, and
/// shown again. Both frames are saved, and how many calls the texture took.
/// </summary>
public static class Ahead
{
    // A little of the picture per call, so that it takes many.
    public const int BYTES_PER_CALL = 4096;

    public static int Run(string output)
    {
        string assets = Path.Combine(output, "assets");
        Directory.CreateDirectory(assets);
        const int size = 200;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                // Neighbouring pixels differ, so that a texel averaged from the wrong ones shows.
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 5 + y), (byte)(y * 3 ^ x), (byte)((x * y) % 251), 255);
            }
        }
        File.WriteAllBytes(Path.Combine(assets, "picture.png"), PngEncoder.EncodeRgba(rgba, size, size));
        SpriteRenderer? shown = null;
        using var host = new WindowHost(new WindowHostOptions { Title = "Window scene ahead", Width = 540, Height = 960, AssetsRoot = assets }, rt =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
            cam.AddComponent(new Camera { BackgroundColor = Released.sky });
            var part = new GameObject("Part");
            shown = part.AddComponent(new SpriteRenderer { Sprite = rt.Resources.LoadSprite("picture") });
        });
        int frames = 0, calls = 0, shownAt = 0;
        Sprite? picture = null;
        host.FrameDrawn += h =>
        {
            PictureBudget budget = h.Runtime.Resources.Pictures;
            frames++;
            if (frames == 5)
            {
                Save(h, output, "whole");
                shown!.Sprite = null;
                budget.Bytes = 0;
                budget.KeptRecent = 0;
            }
            else if (frames == 9)
            {
                picture = h.Runtime.Resources.LoadSprite("picture")!;
                File.WriteAllText(Path.Combine(output, "budget.txt"), $"released {budget.ReleaseCount}");
                // Held meanwhile, as the readied outfits hold theirs: the budget would let it go again.
                picture.Texture.Hold();
                picture.Texture.ReadAhead(2);
            }
            else if (frames > 9 && shownAt == 0)
            {
                calls++;
                if (picture!.Texture.MakeTextureAhead(h.Runtime.GraphicsDevice!, 2, BYTES_PER_CALL))
                {
                    shown!.Sprite = picture;
                    picture.Texture.Unhold();
                    shownAt = frames;
                    File.WriteAllText(Path.Combine(output, "ahead.txt"), $"calls {calls} reduction {picture.Texture.TextureReduction}");
                }
                else if (calls > 500)
                {
                    h.Exit();
                }
            }
            else if (shownAt > 0 && frames == shownAt + 2)
            {
                Save(h, output, "ahead");
                h.Exit();
            }
        };
        host.Run();
        return shownAt > 0 ? 0 : 1;
    }

    private static void Save(WindowHost h, string output, string name)
    {
        byte[] frame = h.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
        PngEncoder.SaveRgb(Path.Combine(output, name + ".png"), frame, width, height);
    }
}
