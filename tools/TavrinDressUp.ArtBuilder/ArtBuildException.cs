namespace TavrinDressUp.ArtBuilder;

/// <summary>A fault in an art source, reported as a build error that names the file.</summary>
public sealed class ArtBuildException : Exception
{
    public ArtBuildException(string file, string message)
        : base(message)
    {
        File = file;
    }

    public string File { get; }

    /// <summary>The form MSBuild shows as an error in the build's output.</summary>
    public string ToBuildMessage() => $"{File}: error ART: {Message}";
}
