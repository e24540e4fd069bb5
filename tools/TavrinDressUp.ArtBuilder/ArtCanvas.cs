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

    /// <summary>
    /// How far a background goes on beyond each side of the canvas, design pixels: a window
    /// wider than the design shows the scene at its own scale with more of it at the sides, and
    /// 16:9 needs 1167 each side. A still wider window stretches the outermost column of each side.
    /// </summary>
    public const int SIDE_WIDTH = 1200;
}
