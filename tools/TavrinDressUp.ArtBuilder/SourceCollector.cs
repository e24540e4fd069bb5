/*
 * Turns each folder under dress/ into picture sources, in ordinal order so that the list does not
 * depend on how the file system sorts. Collect passes a family folder to ReadFamily and walks a
 * layer's folder itself, with ItemNumber reading the number from the file name. The check for
 * duplicates comes last, because a layer's folder and a family can both supply the same item.
 */
using System.Text.Json;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// Finds the picture sources under dress/: a folder named after a layer holds one source per item
/// ("0012.svg" is item 12); a folder with a family.json holds one template per layer that every
/// member of the family fills with its own values.
/// </summary>
public static class SourceCollector
{
    public static List<PictureSource> Collect(string artFolder, LayerTable layers, IReadOnlyDictionary<string, string> style)
    {
        string dress = Path.Combine(artFolder, "dress");
        var sources = new List<PictureSource>();
        foreach (string folder in Directory.GetDirectories(dress).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(folder);
            string familyFile = Path.Combine(folder, "family.json");
            // Checked before the layer name: in a folder with a family.json, SVG files are reached
            // only through the family's layers.
            if (File.Exists(familyFile))
            {
                sources.AddRange(ReadFamily(familyFile, layers, style));
            }
            else if (layers.ByFolder(name) is { } layer)
            {
                foreach (string file in Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal))
                {
                    sources.Add(new PictureSource(layer, ItemNumber(file, Path.GetFileNameWithoutExtension(file)), file, style));
                }
            }
            else
            {
                throw new ArtBuildException(folder, "neither a layer's folder nor a family");
            }
        }
        var twice = sources.GroupBy(s => (s.Layer.Seq, s.Number)).FirstOrDefault(g => g.Count() > 1);
        if (twice != null)
        {
            throw new ArtBuildException(twice.Last().File, $"item {twice.Key.Number} of layer {twice.First().Layer.Folder} has two sources");
        }
        return sources;
    }

    /// <summary>
    /// Runs lazily while AddRange enumerates it, which keeps the JSON document open until the last
    /// member is read. Three members on two layers yield six sources.
    /// </summary>
    private static IEnumerable<PictureSource> ReadFamily(string familyFile, LayerTable layers, IReadOnlyDictionary<string, string> style)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(familyFile));
        string folder = Path.GetDirectoryName(familyFile)!;
        var layerTypes = doc.RootElement.GetProperty("layers").EnumerateArray()
            .Select(e => layers.ByFolder(e.GetString() ?? "") ?? throw new ArtBuildException(familyFile, $"no layer {e.GetString()}"))
            .ToList();
        foreach (JsonElement member in doc.RootElement.GetProperty("members").EnumerateArray())
        {
            int number = member.GetProperty("number").GetInt32();
            // A fresh copy for each member, so its overrides reach neither the shared style nor
            // the next member.
            var values = new Dictionary<string, string>(style, StringComparer.Ordinal);
            foreach (JsonProperty p in member.GetProperty("values").EnumerateObject())
            {
                values[p.Name] = p.Value.GetString() ?? "";
            }
            foreach (LayerType layer in layerTypes)
            {
                yield return new PictureSource(layer, number, Path.Combine(folder, layer.Folder + ".svg"), values);
            }
        }
    }

    /// <summary>
    /// "0012" gives 12; "12" fails on its length and "0000" because numbers start at 1.
    /// </summary>
    private static int ItemNumber(string file, string name) =>
        name.Length == 4 && int.TryParse(name, out int number) && number > 0
            ? number
            : throw new ArtBuildException(file, "a picture source is named by its item's four-digit number");
}
