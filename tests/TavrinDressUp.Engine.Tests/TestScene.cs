/*
 * Supplies the common starting points for engine tests: a headless host with fixed screen and
 * frame, a main camera, a plain-coloured sprite and an object that shows one. NewHost comes first,
 * because the objects the others make need a runtime to belong to.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Engine.Tests;

/// <summary>Small fixtures shared by the engine tests.</summary>
internal static class TestScene
{
    /// <summary>
    /// The 1/60 s frame is what tests count on when they turn frames into seconds.
    /// </summary>
    public static HeadlessHost NewHost(bool loadFonts = false) =>
        new(Path.Combine(AppContext.BaseDirectory, "assets"), new Point(540, 960), 1f / 60f, loadFonts);

    public static Camera AddCamera(Runtime runtime)
    {
        var go = new GameObject(runtime, "Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        go.LocalPosition = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    public static Sprite Solid(int width, int height, Color color, string name = "solid")
    {
        // Four bytes a pixel in the order red, green, blue, alpha; since all pixels are alike, row
        // order does not matter.
        var data = new byte[width * height * 4];
        for (int i = 0; i < data.Length; i += 4)
        {
            data[i] = color.R;
            data[i + 1] = color.G;
            data[i + 2] = color.B;
            data[i + 3] = color.A;
        }
        return new Sprite(name, new TextureData(width, height, data));
    }

    public static SpriteRenderer AddSprite(GameObject parent, string name, Sprite sprite, Vector3 position, string layer = SortingLayers.DEFAULT, int order = 0)
    {
        // Takes the runtime from the parent, so both belong to the same host. The position is
        // local to that parent, not a world position.
        var go = new GameObject(parent.Runtime, name, parent) { LocalPosition = position };
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }
}
