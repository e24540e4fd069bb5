using System.Collections.Immutable;

namespace TavrinDressUp.Wearing;

/// <summary>Why an outfit file cannot be worn; each has its own message for the player.</summary>
public enum OutfitFileProblem
{
    /// <summary>The file was read: its outfit can be worn (perhaps without the items this catalog lacks).</summary>
    None,

    /// <summary>The file is not there or cannot be opened.</summary>
    Unreadable,

    /// <summary>Over the size an outfit file can have; it was not read at all.</summary>
    TooLarge,

    /// <summary>Not an outfit file, or a broken one: not JSON, cut off, nested too deep, wrong types, values out of range.</summary>
    NotAnOutfit,

    /// <summary>An outfit file of a later format than this game reads.</summary>
    NewerVersion,
}

/// <summary>
/// What reading an outfit file found: a problem, or the outfit made of the items this catalog has
/// (in the file's groups, places, words and colours, not yet settled by the wearing rule) and the
/// names of the items it lacks. <see cref="Detail"/> says exactly what was wrong, for the log.
/// </summary>
public sealed record OutfitFileReading(OutfitFileProblem Problem, string Detail, Outfit? Outfit, ImmutableArray<string> UnknownItems, int Version)
{
    public bool IsWearable => Problem == OutfitFileProblem.None && Outfit != null;

    public static OutfitFileReading Refused(OutfitFileProblem problem, string detail, int version = 0) => new(problem, detail, null, [], version);
}
