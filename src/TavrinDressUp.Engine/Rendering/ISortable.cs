namespace TavrinDressUp.Engine.Rendering;

/// <summary>What a renderer and a sorting group share: a sorting layer and an order in it.</summary>
public interface ISortable
{
    string SortingLayerName { get; }

    int SortingOrder { get; }
}
