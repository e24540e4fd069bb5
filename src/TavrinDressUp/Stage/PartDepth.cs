using System.Globalization;

namespace TavrinDressUp.Stage;

/// <summary>
/// The depth of a part: its layer type with the group's reverse as five decimals, so that a
/// lower layer type is nearer the camera and, within one layer, a later-worn item (a higher
/// group) is nearer still. Layer 14 in group 1 lies at 14.99998.
/// </summary>
public static class PartDepth
{
    public const int MAX_GROUP = 99999;

    public static float Of(int layerType, int catPartsGroup) =>
        float.Parse(string.Create(CultureInfo.InvariantCulture, $"{layerType}.{Reverse(catPartsGroup):D5}"), CultureInfo.InvariantCulture);

    /// <summary>An overlay text lies in front of every sprite part: 0.99998 in group 1.</summary>
    public static float OfOverlayText(int catPartsGroup) =>
        float.Parse(string.Create(CultureInfo.InvariantCulture, $"0.{Reverse(catPartsGroup):D5}"), CultureInfo.InvariantCulture);

    // Groups are counted up from 1 and stay far below the limit; one beyond it sorts as the limit.
    private static int Reverse(int catPartsGroup) => Math.Clamp(MAX_GROUP - catPartsGroup, 0, MAX_GROUP);
}
