using System.Text.Json;

namespace TavrinDressUp.Shell;

/// <summary>
/// The game's own settings, shipped with its assets (settings/DressUpSettings.json): the name of
/// the pictures folder, the addresses of the terms of service and of the review page, and the
/// list of other games (newest last).
/// </summary>
public sealed class DressUpSettings
{
    public const string FILE = "settings/DressUpSettings.json";

    public string folderName = "TavrinDressUp";
    public string termsOfServiceUrl = string.Empty;
    public string reviewUrl = string.Empty;
    public List<MoreGameEntry> moreGames = new();

    public string FolderName => folderName;

    private static readonly TavrinDressUp.Engine.Storage.WorkAhead<DressUpSettings> early = new();

    /// <summary>Starts reading the settings on a worker (the first JSON read of a run readies the reader too); <see cref="Load"/> takes the result.</summary>
    public static void BeginLoad(string assetsFolder)
    {
        string path = Path.Combine(assetsFolder, FILE);
        early.Begin(path, () => Read(path));
    }

    public static DressUpSettings Load(string assetsFolder)
    {
        string path = Path.Combine(assetsFolder, FILE);
        // An early read that failed throws here, as this read would have.
        return early.TryTake(path, out DressUpSettings? read) ? read : Read(path);
    }

    private static DressUpSettings Read(string path)
    {
        using FileStream stream = File.OpenRead(path);
        return JsonSerializer.Deserialize(stream, DressUpSettingsJson.Default.DressUpSettings)
            ?? throw new InvalidDataException($"{path} holds no settings.");
    }

    public sealed class MoreGameEntry
    {
        public string image = string.Empty;
        public string link = string.Empty;
    }
}

