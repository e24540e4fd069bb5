namespace TavrinDressUp.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over every camera, scaled from its reference resolution to the screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in the world and drawn by a camera among the sprites, on its sorting layer.</summary>
    WorldSpace,
}
