using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;

namespace TavrinDressUp.Catalog;

/// <summary>
/// The fixed shape of the wardrobe: which layers the items of each kind have, how each kind
/// behaves on the stage, and where each layer sits by default. The database's
/// TB_CAT_PARTS_SUB_ITEM must agree with <see cref="LayerTypesOf"/>.
/// </summary>
public static class CatalogTables
{
    /// <summary>Half the 1080-pixel design width: catalog X values of items count from the left edge.</summary>
    public const int DESIGN_HALF_WIDTH = 540;

    /// <summary>Design pixels per stage unit.</summary>
    public const float DESIGN_PIXELS_PER_UNIT = 100f;

    private static readonly LayerType[] noLayers = [];

    // Index: kind value. In the order the layers of an item are listed.
    private static readonly LayerType[][] layersByKind =
    [
        noLayers, // 0: no kind
        noLayers, // Special: tiles of bundles and secrets, never worn
        [LayerType.CatHead, LayerType.Foot, LayerType.CatUpper, LayerType.CatLower, LayerType.CatTail],
        [LayerType.Eye],
        [LayerType.Mouth],
        [LayerType.Eyebrow],
        [LayerType.Cheek],
        [LayerType.Face1, LayerType.Face2],
        [LayerType.Top1, LayerType.Top2],
        [LayerType.Bottom],
        [LayerType.Outer1, LayerType.Outer2, LayerType.Outer3],
        [LayerType.Hat1, LayerType.Hat2],
        [LayerType.Shoes],
        [LayerType.Gloves],
        [LayerType.Bodyac1, LayerType.Bodyac2],
        [LayerType.Glasses],
        [LayerType.Earleft1, LayerType.Earleft2],
        [LayerType.Earright1, LayerType.Earright2],
        [LayerType.Necklace1, LayerType.Necklace2],
        [LayerType.Tailac1, LayerType.Tailac2],
        [LayerType.Front],
        [LayerType.Rear],
        [LayerType.Text],
        [LayerType.Balloon],
        [LayerType.Bg],
        [LayerType.OverlayText],
    ];

    // Index: layer value - 1. Design pixels: X right of the canvas centre, Y down from the top.
    private static readonly (int X, int Y)[] defaultPositions =
    [
        (0, 477), (0, 504), (0, 1437), (0, 783), (255, 885), (-246, 885), (0, 1185), (0, 1008),
        (0, 975), (0, 1056), (0, 1020), (0, 927), (0, 1008), (0, 876), (0, 1272), (0, 1314),
        (0, 1341), (0, 1392), (0, 1023), (0, 1185), (0, 1260), (0, 1260), (0, 1023), (0, 1260),
        (0, 1296), (0, 1296), (255, 885), (-246, 885), (0, 975), (0, 1023), (0, 783), (0, 1272),
        (279, 1185), (231, 1212), (279, 1185), (0, 537), (0, 960), (0, 477),
    ];

    /// <summary>Where a layer of an unknown type is put: the canvas's left edge.</summary>
    public static readonly (int X, int Y) unknownLayerPosition = (-DESIGN_HALF_WIDTH, 0);

    public const int LAYER_TYPE_COUNT = 38;

    /// <summary>The layer types of the items of a kind, in order; empty for Special and unknown kinds.</summary>
    public static IReadOnlyList<LayerType> LayerTypesOf(KindType kind)
    {
        int index = (int)kind;
        return index >= 0 && index < layersByKind.Length ? layersByKind[index] : noLayers;
    }

    /// <summary>The kind whose items have this layer, or 0 for an unknown layer type.</summary>
    public static int KindOfLayer(LayerType layer)
    {
        for (int kind = 0; kind < layersByKind.Length; kind++)
        {
            if (Array.IndexOf(layersByKind[kind], layer) >= 0)
            {
                return kind;
            }
        }
        return 0;
    }

    /// <summary>The layer's default position in design pixels (X from the centre, Y from the top).</summary>
    public static (int X, int Y) DefaultPositionOf(LayerType layer)
    {
        int i = (int)layer - 1;
        return i >= 0 && i < defaultPositions.Length ? defaultPositions[i] : unknownLayerPosition;
    }

    /// <summary>
    /// The kinds the kind browser leaves out that are still worn on the stage: the overlay
    /// texts, and the gloves and tail accessories that sets bring.
    /// </summary>
    public static readonly KindType[] unlistedWornKinds = [KindType.Gloves, KindType.Tailac, KindType.OverlayText];

    public static bool IsNotDelete(KindType kind) =>
        kind is KindType.Special or KindType.Cat or KindType.Eye or KindType.Mouth or KindType.Bg;

    public static bool IsFixed(KindType kind) =>
        kind is KindType.Special or KindType.Cat or KindType.Top or KindType.Bottom or KindType.Outer
            or KindType.Shoes or KindType.Necklace or KindType.Bg;

    public static bool IsMultiple(KindType kind) =>
        kind is KindType.Face or KindType.Bodyac or KindType.Front or KindType.Rear or KindType.Text
            or KindType.Balloon or KindType.OverlayText;
}
