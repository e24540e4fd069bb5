namespace TavrinDressUp.ArtBuilder;

/// <summary>An item of the catalog, as far as its pictures care: seq, kind and number.</summary>
public sealed record CatalogItem(int Seq, int Kind, int Number)
{
    /// <summary>The name of the item's icon in the item sheet.</summary>
    public string IconName => $"item_{Kind:00}_{Number:D4}";
}
