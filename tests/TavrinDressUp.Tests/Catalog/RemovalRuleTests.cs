using TavrinDressUp.Catalog;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>
/// The shipped removal rules can be obeyed: a rule belongs to an item of the catalog and takes off
/// a kind that can come off. A rule on the item's own kind would take the item off again the
/// moment it is worn; one on a kind that is never thrown away would strip the cat's body, eyes,
/// mouth or background.
/// </summary>
public sealed class RemovalRuleTests
{
    [Fact]
    public void EveryRuleTakesOffAnotherKindThatMayComeOff()
    {
        var rules = ShippedDatabase.Read(
            "SELECT r.CAT_PARTS_ITEM_SEQ, r.CAT_PARTS_KIND_SEQ, i.CAT_PARTS_KIND_SEQ FROM TB_REMOVE_CAT_PARTS r "
            + "LEFT JOIN TB_CAT_PARTS_ITEM i ON i.CAT_PARTS_ITEM_SEQ = r.CAT_PARTS_ITEM_SEQ ORDER BY 1, 2");
        var faults = new List<string>();
        foreach (object?[] rule in rules)
        {
            long item = (long)rule[0]!, removed = (long)rule[1]!;
            if (rule[2] is not long own)
            {
                faults.Add($"item {item} is not in the catalog");
                continue;
            }
            if (removed == own)
            {
                faults.Add($"item {item} takes off its own kind {removed}");
            }
            if (removed is < 1 or > 25 || new CatPartsKind((int)removed, null).isNotDelete)
            {
                faults.Add($"item {item} takes off kind {removed}, which never comes off");
            }
        }

        Assert.NotEmpty(rules);
        Assert.Empty(faults);
    }
}
