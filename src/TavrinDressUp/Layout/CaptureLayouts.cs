using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Layout;

/// <summary>The capture pieces of the main scene: the white flash over the screen and the GIF recorder on the stage camera.</summary>
public static class CaptureLayouts
{
    public const string TOOL_SHARE = "UI/tool_share";
    public const string TOOL_SAVE_PICTURE = "UI/tool_save_picture";
    public const string TOOL_GIF = "UI/tool_gif";
    public const string GIF_TOOL_NAME = "SaveGif";

    /// <summary>
    /// A white sheet over the whole canvas, hidden until a capture: while it shows it also keeps
    /// taps off the screen. Made after the layers, so it lies over them; popups come later still.
    /// </summary>
    public static FlashOverlay BuildFlashOverlay(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        RectTransform sheet = UiStyle.Fill(canvas, "FlashOverlay");
        Image image = sheet.GameObject.AddComponent<Image>();
        image.Color = Color.White;
        FlashOverlay flash = sheet.GameObject.AddComponent(new FlashOverlay { image = image, defaultColor = Color.White });
        sheet.GameObject.SetActive(false);
        return flash;
    }

    /// <summary>Gives the GIF tool of a menu its pressed picture and its pulse.</summary>
    public static void DressGifButton(GameObject menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        GameObject tool = menu.Children.First(c => c.Name == GIF_TOOL_NAME);
        tool.AddComponent(new PulseAnimation { PlayOnEnable = false, Swells = UiStyle.HINT_SWELLS });
        tool.AddComponent(new ButtonCaptureGIF { spritePressGif = UiStyle.Sprite(tool.Runtime, TOOL_GIF + "_p") });
    }

    /// <summary>
    /// Half the design canvas's size, whatever the window's, at 12.5 frames a second, played
    /// back at the same rate: a GIF of the real speed, about 27 frames for two seconds, small
    /// enough to send.
    /// </summary>
    public static GifRecorder AttachRecorder(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.GameObject.AddComponent(new GifRecorder
        {
            captureFrameRate = 12.5f,
            playbackFrameRate = 12.5f,
            maxFrames = 50,
            frameSize = new Point(MainCanvas.pictureSize.X / 2, MainCanvas.pictureSize.Y / 2),
            isLoop = true,
        });
    }
}
