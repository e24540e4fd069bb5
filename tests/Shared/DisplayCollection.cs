namespace TavrinDressUp.Tests.Support;

/// <summary>
/// Tests that need an X display share one server and run one at a time: windows of two tests
/// on one screen would cover each other and steal each other's input.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<XvfbDisplay>
{
    public const string NAME = "Display";
}
