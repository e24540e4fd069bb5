using System.Globalization;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.StageScene;

/// <summary>What the scene saw, written beside its pictures for the test to check against the store.</summary>
public sealed class StageReport
{
    public const string FILE_NAME = "stage.json";

    /// <summary>World x, y of the hat's front layer before and after its drag.</summary>
    public float[] HatBefore { get; set; } = [];
    public float[] HatAfter { get; set; } = [];

    /// <summary>Window points (pixels from the top left) of the hat before and after, and of the bin while the glasses were held over it.</summary>
    public int[] HatScreenBefore { get; set; } = [];
    public int[] HatScreenAfter { get; set; } = [];
    public int[] BinScreen { get; set; } = [];

    public int MissingPictures { get; set; }

    public bool IsGlassesThrownAway { get; set; }

    /// <summary>Every part the two stages showed at the end, as the store would hold it.</summary>
    public List<string> Rows { get; set; } = new();

    /// <summary>One placed part as a line: group, kind, item, layer, stored position, text.</summary>
    public static string Row(long group, long kind, long item, long layer, float x, float y, string? text) =>
        string.Create(CultureInfo.InvariantCulture, $"g{group} k{kind} i{item} l{layer} ({x:0.000}, {y:0.000}) '{text ?? ""}'");

    /// <summary>The rows of every part under the stages' holders, sorted.</summary>
    public static List<string> RowsOf(params GameObject[] stages)
    {
        var rows = new List<string>();
        foreach (GameObject stage in stages)
        {
            foreach (GameObject holder in stage.Children)
            {
                foreach (GameObject part in holder.Children)
                {
                    CatParts p = part.GetComponent<CatParts>()!;
                    float scale = p.catPartsKindType == CatPartsKind.CatPartsKindType.OverlayText ? UIInfo.worldSpaceCanvasScale : 1f;
                    rows.Add(Row(p.catPartsGroup, p.catPartsKindSeq, p.catPartsItemSeq, p.catPartsSubItemSeq, p.positionX * scale, p.positionY * scale, p.overText));
                }
            }
        }
        return rows.Order(StringComparer.Ordinal).ToList();
    }
}
