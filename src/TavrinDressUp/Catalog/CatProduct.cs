namespace TavrinDressUp.Catalog;

/// <summary>A bundle of items (a TB_PRODUCT row). Apart from seq and the popup picture the game only carries its fields.</summary>
public sealed class CatProduct
{
    public int seq;
    public string? productName;

    /// <summary>The bundle's tile picture in the Special kind; 0 when it has none.</summary>
    public int itemNumber;

    public string? androidId;
    public string? iosId;
    public string? shopImageName;

    /// <summary>The picture of the bundle's popup.</summary>
    public string? popImageName;

    public string? messageId;
    public bool isOpen;
    public int catProductType;
}
