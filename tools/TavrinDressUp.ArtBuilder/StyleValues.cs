/*
 * Flattens the root properties of style.json into a case-sensitive map from name to text.
 */
using System.Text.Json;

namespace TavrinDressUp.ArtBuilder;

/// <summary>The shared values of every source (outline colour and width, shading), from style.json.</summary>
public static class StyleValues
{
    public static Dictionary<string, string> Load(string artFolder)
    {
        string file = Path.Combine(artFolder, "style.json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            // A string loses its quotes; other kinds keep their JSON spelling, so a bare 2.5
            // becomes the text "2.5".
            values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        return values;
    }
}
