namespace TavrinDressUp.ArtBuilder;

/// <summary>The design canvas every picture is drawn on: 1080 x 1920, 100 pixels a stage unit.</summary>
public static class ArtCanvas
{
    public const int WIDTH = 1080;
    public const int HEIGHT = 1920;

    /// <summary>
    /// Transparent pixels kept around a picture's content, so that smooth sampling at the edge of
    /// a sprite never reaches past it.
    /// </summary>
    public const int PADDING = 2;
}
