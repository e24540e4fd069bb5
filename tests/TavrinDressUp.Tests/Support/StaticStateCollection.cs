namespace TavrinDressUp.Tests.Support;

/// <summary>Tests that read or write the game's static state (layout metrics, catalog tables) run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string NAME = "Static state";
}
