using Microsoft.Data.Sqlite;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Resources;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;

using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Art;

/// <summary>
/// The pictures and sheets the build put into the assets folder beside the tests, read with the
/// game's own loaders, and the shipped catalog that says which of them must be there.
/// </summary>
public static class ShippedArt
{
    public const string KIND_SHEET = "Sheets/kind";
    public const string ITEM_SHEET = "Sheets/item";
    public const string THEME_SHEET = "Sheets/item_theme";
    public const int DESIGN_WIDTH = 1080;
    public const int DESIGN_HEIGHT = 1920;

    public static readonly string assetsFolder = Path.Combine(AppContext.BaseDirectory, "assets");

    private static readonly Dictionary<string, TextureData?> pictures = new(StringComparer.Ordinal);

    /// <summary>The catalog's items: seq, kind and number.</summary>
    public static List<(int Seq, int Kind, int Number)> Items() =>
        Read("SELECT CAT_PARTS_ITEM_SEQ, CAT_PARTS_KIND_SEQ, ITEM_NUMBER FROM TB_CAT_PARTS_ITEM ORDER BY 1")
            .Select(r => ((int)(long)r[0]!, (int)(long)r[1]!, (int)(long)r[2]!)).ToList();

    public static List<(int Seq, string? ImgName)> Kinds() =>
        Read("SELECT CAT_PARTS_KIND_SEQ, IMG_NAME FROM TB_CAT_PARTS_KIND ORDER BY 1").Select(r => ((int)(long)r[0]!, (string?)r[1])).ToList();

    public static Dictionary<LayerType, string> Folders() =>
        Read("SELECT CAT_PARTS_SUB_ITEM_SEQ, FOLDER_NAME FROM TB_CAT_PARTS_SUB_ITEM").ToDictionary(r => (LayerType)(long)r[0]!, r => (string)r[1]!);

    /// <summary>The kind each layer belongs to.</summary>
    public static Dictionary<int, int> LayerKinds() =>
        Read("SELECT CAT_PARTS_SUB_ITEM_SEQ, CAT_PARTS_KIND_SEQ FROM TB_CAT_PARTS_SUB_ITEM").ToDictionary(r => (int)(long)r[0]!, r => (int)(long)r[1]!);

    /// <summary>The items' own places, design pixels from the canvas's left and top edges.</summary>
    public static Dictionary<(int ItemSeq, LayerType Layer), (int X, int Y)> OwnPlaces() =>
        Read("SELECT CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y FROM TB_CAT_PARTS_SUB_ITEM_POSITION")
            .ToDictionary(r => ((int)(long)r[0]!, (LayerType)(long)r[1]!), r => ((int)(long)r[2]!, (int)(long)r[3]!));

    /// <summary>The folder of the background pictures, "Dress/37_bg/".</summary>
    public static string BackgroundFolder()
    {
        string picture = PicturePath(LayerType.Bg, Folders()[LayerType.Bg], 1);
        return picture[..(picture.LastIndexOf('/') + 1)];
    }

    /// <summary>The resource path of an item's picture on a layer, as the part objects compose it.</summary>
    public static string PicturePath(LayerType layer, string folder, int number) =>
        $"Dress/{(int)layer:00}_{folder}/{(int)layer:00}_{folder}_{number:D4}";

    /// <summary>Where the stage centres the picture, on the design canvas from its top left corner.</summary>
    public static (int X, int Y) Centre(LayerType layer, int itemSeq, Dictionary<(int, LayerType), (int X, int Y)> ownPlaces)
    {
        if (ownPlaces.TryGetValue((itemSeq, layer), out (int X, int Y) own))
        {
            return own;
        }
        (int x, int y) = CatalogTables.DefaultPositionOf(layer);
        return (DESIGN_WIDTH / 2 + x, y);
    }

    /// <summary>A picture's premultiplied pixels, or none when the file is missing.</summary>
    public static TextureData? Picture(string path)
    {
        lock (pictures)
        {
            if (!pictures.TryGetValue(path, out TextureData? texture))
            {
                string file = Path.Combine(assetsFolder, path + ".png");
                pictures[path] = texture = File.Exists(file) ? TextureData.Load(file) : null;
            }
            return texture;
        }
    }

    public static SpriteSheet Sheet(string path) =>
        SpriteSheet.Load(Path.GetFileName(path), Path.Combine(assetsFolder, path + ".png"), Path.Combine(assetsFolder, path + ".json"));

    private static List<object?[]> Read(string sql) => ShippedDatabase.Read(sql);
}
