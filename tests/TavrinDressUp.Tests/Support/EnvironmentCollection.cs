namespace TavrinDressUp.Tests.Support;

/// <summary>
/// Tests that change this process's environment (HOME, XDG_*) run alone, so no other test reads
/// a folder while it points somewhere else.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string NAME = "Environment";
}
