using System.Globalization;

namespace TavrinDressUp.Tests.Support;

/// <summary>One stored part row of an outfit, without its slot, so rows of two slots compare.</summary>
public sealed record WornRow(int Group, int Kind, int Item, int SubItem, double X, double Y, string? Text, int Color, int Style, int Size)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"g{Group} k{Kind} i{Item} s{SubItem} ({X}, {Y}) \"{Text}\" c{Color} st{Style} sz{Size}");
}
