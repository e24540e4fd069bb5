namespace TavrinDressUp.SoundBuilder;

/// <summary>A mistake in a score file, with the line it is on.</summary>
public sealed class ScoreException : Exception
{
    public ScoreException(string path, int line, string message)
        : base(message)
    {
        Path = path;
        Line = line;
    }

    public string Path { get; }

    public int Line { get; }

    /// <summary>The form MSBuild shows as an error on that line of that file.</summary>
    public string ToBuildMessage() => $"{Path}({Line}): error SOUND: {Message}";
}
