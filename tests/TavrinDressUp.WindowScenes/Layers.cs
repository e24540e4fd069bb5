using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.WindowScenes;

/// <summary>
/// Overlapping squares in three holders as the cat stage makes them, and a line of text. The
/// higher the holder's type, the further back; they are made front first, and the parts sit at
/// depths that would put them the other way round, so only the sorting groups give the right
/// picture.
/// </summary>
public static class Layers
{
    public static readonly Color sky = new(30, 40, 90);

    public static void Build(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        cam.AddComponent(new Camera { BackgroundColor = sky });
        var stage = new GameObject("Stage");
        foreach ((int type, Color color, Vector3 at, int size) in new[]
                 {
                     (1, Color.Blue, new Vector3(1.5f, -1.5f, 30), 200),
                     (14, Color.Lime, new Vector3(0.75f, -0.75f, 20), 300),
                     (36, Color.Red, new Vector3(0, 0, 1), 400),
                 })
        {
            var holder = new GameObject($"holder{type}", stage);
            holder.AddComponent(new SortingGroup { SortingOrder = -type });
            var part = new GameObject($"part{type}", holder) { LocalPosition = at };
            part.AddComponent(new SpriteRenderer { Sprite = Solid.Square(size, color) });
        }
        var label = new GameObject("Label", stage) { LocalPosition = new Vector3(0, 6, 0) };
        label.AddComponent(new TextRenderer { Text = "현재 Tavrin 日本語", FontSize = 100, IsBold = true, Color = Color.White, SortingOrder = 5 });
    }
}
