namespace TavrinDressUp.CatalogBuilder;

/// <summary>A mistake in the catalog sources, with the file and line it was found on.</summary>
public sealed class CatalogBuildException : Exception
{
    public CatalogBuildException(string file, int line, string message)
        : base(message)
    {
        File = file;
        Line = line;
    }

    public string File { get; }

    /// <summary>1-based line of the source, or 0 when the mistake is about the whole file.</summary>
    public int Line { get; }

    /// <summary>The message in the form the build shows as an error pointing at the source line.</summary>
    public string ToBuildMessage() =>
        Line > 0 ? $"{File}({Line}): error CATALOG: {Message}" : $"{File}: error CATALOG: {Message}";
}
