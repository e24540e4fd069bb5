using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Layout;

/// <summary>
/// The first scene of the game: the stage camera over a warm backdrop with the game's name. The
/// start screen will take its place.
/// </summary>
public static class BootScene
{
    public const string NAME = "BootScene";

    /// <summary>Text colour 0 of the game, the dark warm brown of every outline.</summary>
    public static readonly Color outline = new(0x4B, 0x19, 0x1E);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        camera.AddComponent(new Camera { BackgroundColor = new Color(0xFF, 0xE9, 0xD6) });

        var title = new GameObject("Title") { LocalPosition = new Vector3(0, 1.2f, 0) };
        title.AddComponent(new TextRenderer { Text = "Tavrin Dress Up", FontSize = 110, IsBold = true, Color = outline });
    }
}
