namespace TavrinDressUp.Engine.UI.Layout;

/// <summary>Where an alignment puts a block inside the free space of a group, as fractions.</summary>
internal static class LayoutAlignment
{
    /// <summary>0 at the left, ½ in the centre, 1 at the right.</summary>
    public static float FromLeft(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };

    /// <summary>0 at the top, ½ in the middle, 1 at the bottom: groups lay out from the top down.</summary>
    public static float FromTop(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };
}
