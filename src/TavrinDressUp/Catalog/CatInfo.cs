using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Catalog;

/// <summary>
/// Constants and run-wide tables that the stage, the browsers and the stores share: slot and
/// group numbers, the overlay text defaults, the initial outfit, the blocked kinds, the text
/// colours and the sprite sheets of the catalog's icons.
/// </summary>
public static class CatInfo
{
    /// <summary>Slot of the initial outfit, rebuilt from the catalog at every start.</summary>
    public const int INIT_CAT_SLOT_SEQ = -1;

    /// <summary>Slot of the outfit the cat wears on the main stage.</summary>
    public const int MAIN_CAT_SLOT_SEQ = -2;

    /// <summary>Group of a background chosen on the stage.</summary>
    public const int BG_WEAR_CAT_PARTS_SEQ = -1;

    public const int INIT_CAT_SLOT_PAGE = 1;
    public const int MIN_CAT_SLOT_PAGE = 1;
    public const int MAX_CAT_SLOT_PAGE = 999;

    /// <summary>Slot cards on one page of the slot strip.</summary>
    public const int CAT_SLOTS_PER_PAGE = 3;

    public const string OVER_TEXT_DEFAULT = "Enter text";
    public const int OVER_TEXT_DEFAULT_COLOR = 0;
    public const int OVER_TEXT_DEFAULT_STYLE = 1;
    public const int OVER_TEXT_DEFAULT_SIZE = 2;

    /// <summary>The layers of the initial outfit (slot −1).</summary>
    public static List<CatPartsSubItem> listInitCatPartsSubItem = new();

    /// <summary>Kinds blocked by what the main cat wears; key and value are the kind seq. Replaced whole, never changed in place.</summary>
    public static Dictionary<int, int> hashtableRemoveCatPartsKindSeq = new();

    /// <summary>Kinds that are always on the cat.</summary>
    public static readonly CatPartsKind.CatPartsKindType[] arrayNotDeleteCatPartsKindSeq =
    [
        CatPartsKind.CatPartsKindType.Cat,
        CatPartsKind.CatPartsKindType.Eye,
        CatPartsKind.CatPartsKindType.Mouth,
    ];

    /// <summary>The overlay text item (item 1 of kind 25); set once per start.</summary>
    public static CatPartsItem? catPartsItemOverlayText;

    /// <summary>The twelve text colours, indexed by a text's colour number.</summary>
    public static readonly Color[] arrayTextColor =
    [
        new Color(75, 25, 30),
        new Color(255, 255, 255),
        new Color(215, 68, 140),
        new Color(255, 84, 84),
        new Color(255, 120, 25),
        new Color(255, 203, 23),
        new Color(182, 250, 55),
        new Color(80, 225, 60),
        new Color(60, 235, 220),
        new Color(70, 200, 255),
        new Color(110, 120, 250),
        new Color(200, 101, 244),
    ];

    public static SpriteSheet? spriteAtlasKind;
    public static SpriteSheet? spriteAtlasItem;
    public static SpriteSheet? spriteAtlasItemTheme;

    /// <summary>Puts every table back to its value at the start of a run (a test, or a fresh start).</summary>
    public static void Reset()
    {
        listInitCatPartsSubItem = new List<CatPartsSubItem>();
        hashtableRemoveCatPartsKindSeq = new Dictionary<int, int>();
        catPartsItemOverlayText = null;
        spriteAtlasKind = null;
        spriteAtlasItem = null;
        spriteAtlasItemTheme = null;
    }
}
