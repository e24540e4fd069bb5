using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Stage;

// Wearing clothes in another colour. A colour is chosen for a kind: every worn item of it takes
// the colour in one stored step, and the ears go together unless the player set them apart.
public sealed partial class Cat
{
    /// <summary>The preference that keeps the ears apart: each its own colour (1), or one colour for both (0, as at first).</summary>
    public const string EARS_APART_KEY = "ColourEarsApart";

    private Preferences? Prefs => IsAttached ? Runtime.Services.Get<Preferences>() : null;

    /// <summary>Whether a colour chosen for one ear is the other's too.</summary>
    public bool AreEarsApart
    {
        get => Prefs?.GetInt(EARS_APART_KEY, 0) == 1;
        set => Prefs?.SetInt(EARS_APART_KEY, value ? 1 : 0);
    }

    /// <summary>The worn items of a kind that can be recoloured, in the order they were put on.</summary>
    public IReadOnlyList<WornItem> RecolourableOfKind(int kindSeq) =>
        Colours.IsRecolourable(kindSeq) ? Wardrobe.Outfit.Items.Where(i => i.KindSeq == kindSeq).OrderBy(i => i.Group).ToList() : [];

    /// <summary>
    /// Wears every worn item of a kind in a colour (none: their own colours), and the other ear's
    /// too while the ears go together. One stored step; nothing when nothing changes.
    /// </summary>
    public void Recolour(int kindSeq, string? colour)
    {
        var groups = RecolourableOfKind(kindSeq).Select(i => i.Group).ToList();
        if (!AreEarsApart && Colours.PairedKind(kindSeq) is { } pair)
        {
            groups.AddRange(RecolourableOfKind(pair).Select(i => i.Group));
        }
        OutfitChange change = WearingRule.Recolour(Wardrobe.Outfit, groups, colour);
        if (!change.IsNothing)
        {
            Wardrobe.Apply(change);
        }
    }

    /// <summary>The colour a worn item is drawn in, as the art build measured it on its first recolourable picture; none when it has none.</summary>
    public string? OwnColour(WornItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!IsAttached)
        {
            return null;
        }
        foreach (CatPartsSubItem layer in LayersOf(item, Wardrobe.Catalog))
        {
            string path = CatParts.SpritePath(layer.seq, layer.folderName, layer.catPartsItem.itemNumber);
            if (Recolouring.OwnColour(Runtime, path) is { } own)
            {
                return own;
            }
        }
        return null;
    }
}
