using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Stage;

/// <summary>
/// What a worn background shows beside its picture in a window wider than the design. The
/// scene keeps its own scale, so the cat stays on its floor, and goes on at the sides: the art
/// build draws each background some way beyond its canvas, into a picture for each side. In a
/// window wider still, the outermost band of each side goes on, mirrored back and forth, to the
/// window's edge (the art keeps that band to wall, floor, sky and ground); a background without
/// side pictures does the same with the outer bands of its own picture.
/// The side pictures are read only once a window is that wide, and let go with the background.
/// </summary>
public sealed class BgSides : Behaviour
{
    /// <summary>The folder beside a background's picture that holds its side pictures.</summary>
    public const string SIDES_FOLDER = "sides";

    public const string LEFT = "left";
    public const string RIGHT = "right";

    /// <summary>Design pixels of the outer band that goes on, mirrored, past the side pictures.</summary>
    public const int BAND_PIXELS = 64;

    // A hair of overlap, world units, so that the camera's colour never shows through a seam
    // between neighbouring quads.
    private const float OVERLAP = 0.005f;

    // Less of a gap than this, world units, is rounding, not a wider window: a tenth of a pixel
    // in the tallest windows.
    private const float NO_GAP = 0.001f;

    private CatParts? parts;

    // The pictures of the sides, this behaviour's own; none until a wide window asks for them.
    private TextureData? leftPicture;
    private TextureData? rightPicture;
    private bool isLoaded;

    private SpriteRenderer? left;
    private SpriteRenderer? right;
    private Sprite? leftBand;
    private Sprite? rightBand;
    private readonly List<SpriteRenderer> leftTiles = new();
    private readonly List<SpriteRenderer> rightTiles = new();

    // The view the sides were last fitted to: they are placed again only when it changes.
    private RectF fitted;

    /// <summary>The resource path of one side picture of a background picture ("Dress/37_bg/37_bg_0001").</summary>
    public static string SidePath(string picturePath, string side)
    {
        ArgumentNullException.ThrowIfNull(picturePath);
        int slash = picturePath.LastIndexOf('/');
        return $"{picturePath[..(slash + 1)]}{SIDES_FOLDER}/{picturePath[(slash + 1)..]}_{side}";
    }

    /// <summary>Every quad made so far for the sides, shown or not: the side pictures, then the mirrored bands.</summary>
    public IEnumerable<SpriteRenderer> Renderers =>
        new[] { left, right }.OfType<SpriteRenderer>().Concat(leftTiles).Concat(rightTiles);

    protected override void Start() => parts = GameObject.GetComponent<CatParts>();

    protected override void LateUpdate()
    {
        if (parts?.sp is not { } picture || Runtime.MainCamera is not { } camera)
        {
            return;
        }
        RectF view = StagePlacement.ViewOf(camera);
        if (view == fitted)
        {
            return;
        }
        fitted = view;
        float half = picture.Size.X / 2;
        float leftGap = GameObject.Position.X - half - view.X;
        float rightGap = view.XMax - (GameObject.Position.X + half);
        leftGap = leftGap < NO_GAP ? 0 : leftGap;
        rightGap = rightGap < NO_GAP ? 0 : rightGap;
        if (leftGap > 0 || rightGap > 0)
        {
            Load(picture);
        }
        // Each side picture lies against the picture's edge; past it (or past the picture's own
        // edge when there is no side picture) the bands run on to the view's edge.
        float leftEnd = Place(left, -half, -1, leftGap);
        float rightEnd = Place(right, half, 1, rightGap);
        Tile(leftTiles, leftBand, leftEnd, -1, leftEnd - (-half - leftGap));
        Tile(rightTiles, rightBand, rightEnd, 1, half + rightGap - rightEnd);
    }

    // Shows a side picture against an edge of the picture (local x; direction −1 left, +1 right)
    // when the view reaches past that edge; answers where what is drawn on that side ends.
    private static float Place(SpriteRenderer? side, float edge, int direction, float gap)
    {
        if (side?.Sprite is not { } sprite || gap <= 0)
        {
            side?.GameObject.SetActive(false);
            return edge;
        }
        side.GameObject.SetActive(true);
        float width = sprite.Size.X;
        side.GameObject.LocalPosition = new Vector3(edge + direction * (width / 2 - OVERLAP), 0, 0);
        return edge + direction * (width - OVERLAP);
    }

    // Lays the band side by side from where the drawing ends over the rest of the way, every
    // other one mirrored, so that each meets its neighbour on the very same column.
    private void Tile(List<SpriteRenderer> tiles, Sprite? band, float from, int direction, float rest)
    {
        int count = band == null || rest <= 0 ? 0 : (int)Math.Ceiling(rest / band.Size.X);
        while (tiles.Count < count)
        {
            tiles.Add(Quad(direction < 0 ? "BgBandLeft" : "BgBandRight", band!));
        }
        for (int i = 0; i < tiles.Count; i++)
        {
            SpriteRenderer tile = tiles[i];
            tile.GameObject.SetActive(i < count);
            if (i >= count)
            {
                continue;
            }
            float width = band!.Size.X;
            tile.GameObject.LocalPosition = new Vector3(from + direction * (i + 0.5f) * width, 0, 0);
            tile.GameObject.LocalScale = new Vector3((width + 2 * OVERLAP) / width, 1, 1);
            tile.FlipX = i % 2 == 0;
        }
    }

    // The side pictures of this background, read once; without them, the picture's own bands.
    private void Load(Sprite picture)
    {
        if (isLoaded)
        {
            return;
        }
        isLoaded = true;
        string path = CatParts.SpritePath(parts!.catPartsSubItemSeq, parts.folderName, parts.itemNumber);
        leftPicture = Read(SidePath(path, LEFT));
        rightPicture = Read(SidePath(path, RIGHT));
        if (leftPicture != null)
        {
            left = Quad("BgSideLeft", new Sprite(LEFT, leftPicture));
        }
        if (rightPicture != null)
        {
            right = Quad("BgSideRight", new Sprite(RIGHT, rightPicture));
        }
        TextureData leftSource = leftPicture ?? picture.Texture;
        TextureData rightSource = rightPicture ?? picture.Texture;
        Rectangle leftRegion = leftPicture != null ? new Rectangle(0, 0, leftPicture.Width, leftPicture.Height) : picture.Region;
        Rectangle rightRegion = rightPicture != null ? new Rectangle(0, 0, rightPicture.Width, rightPicture.Height) : picture.Region;
        int band = Math.Min(BAND_PIXELS, Math.Min(leftRegion.Width, rightRegion.Width));
        leftBand = new Sprite(LEFT, leftSource, new Rectangle(leftRegion.X, leftRegion.Y, band, leftRegion.Height));
        rightBand = new Sprite(RIGHT, rightSource, new Rectangle(rightRegion.Right - band, rightRegion.Y, band, rightRegion.Height));
    }

    private TextureData? Read(string path)
    {
        string file = Runtime.Resources.FullPath(path + ".png");
        if (!File.Exists(file))
        {
            return null;
        }
        try
        {
            return TextureData.Load(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Engine.Diagnostics.Log.Info($"The background side {path} could not be read: {e.Message}");
            return null;
        }
    }

    private SpriteRenderer Quad(string name, Sprite sprite)
    {
        var go = new GameObject(Runtime, name, GameObject);
        go.SetActive(false);
        return go.AddComponent(new SpriteRenderer { Sprite = sprite });
    }

    protected override void OnDestroy()
    {
        leftPicture?.Dispose();
        rightPicture?.Dispose();
        leftPicture = rightPicture = null;
    }
}
