using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Layout;

/// <summary>
/// The main scene: the stage camera and the main screen's canvas with its layers and the back
/// key. The stage, the browsers and the tool bar are placed here as they are built.
/// </summary>
public static class MainSceneLayout
{
    public const string NAME = IntroCanvas.MAIN_SCENE;

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        camera.AddComponent(new Camera { BackgroundColor = IntroSceneLayout.backdropColor });

        var canvasObject = new GameObject("MainCanvas");
        canvasObject.AddComponent<Canvas>();
        GameObject mainLayer = UiStyle.Fill(canvasObject, "MainLayer").GameObject;
        GameObject catSlotLayer = UiStyle.Fill(canvasObject, "CatSlotLayer").GameObject;
        catSlotLayer.SetActive(false);
        GameObject popupMore = UiStyle.Fill(canvasObject, "PopupMore").GameObject;
        popupMore.SetActive(false);
        canvasObject.AddComponent(new KeyManager
        {
            mainCanvas = canvasObject,
            mainLayer = mainLayer,
            catSlotLayer = catSlotLayer,
            popupMore = popupMore,
        });
    }
}
