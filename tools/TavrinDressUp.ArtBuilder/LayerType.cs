namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// One layer type of the dress-up stage: its number, the kind whose items have it, the folder
/// word of its pictures and its default place (X right of the canvas centre, Y down from the
/// top, in design pixels). A layer that lies behind may be left empty by an item.
/// </summary>
public sealed record LayerType(int Seq, int Kind, string Folder, int X, int Y, bool Behind)
{
    /// <summary>The kind of the backgrounds, whose pictures are the whole canvas.</summary>
    public const int BG_KIND = 24;

    /// <summary>
    /// A background fills the stage edge to edge, and its side pictures go on beside it in a wider
    /// window, so its picture is the whole design canvas, untrimmed: a transparent rim would show
    /// as a seam.
    /// </summary>
    public bool FullCanvas => Kind == BG_KIND;

    /// <summary>Where the picture of this layer is centred on the design canvas, from its left edge.</summary>
    public SkiaSharp.SKPointI DefaultAnchor => new(ArtCanvas.WIDTH / 2 + X, Y);

    /// <summary>The game's resource path of an item's picture on this layer.</summary>
    public string PicturePath(int itemNumber) => $"Dress/{Seq:00}_{Folder}/{Seq:00}_{Folder}_{itemNumber:D4}";

    /// <summary>
    /// The resource path of what a background shows beyond one side of the canvas ("left" or
    /// "right"), in a folder of their own beside its picture.
    /// </summary>
    public string SidePicturePath(int itemNumber, string side) => $"Dress/{Seq:00}_{Folder}/sides/{Seq:00}_{Folder}_{itemNumber:D4}_{side}";
}
