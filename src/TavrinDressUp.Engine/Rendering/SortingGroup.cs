using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// Keeps the renderers under its object together: the whole group is sorted among its
/// neighbours by the group's own layer and order, and the renderers inside are sorted among
/// themselves only.
/// </summary>
public sealed class SortingGroup : Component, ISortable
{
    public bool Enabled { get; set; } = true;

    public string SortingLayerName { get; set; } = SortingLayers.DEFAULT;

    public int SortingOrder { get; set; }
}
