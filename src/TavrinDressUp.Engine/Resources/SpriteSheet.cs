/*
 * Cuts one texture into named sprites that all share it. Load reads the texture and the JSON
 * index, gathers regions and borders, and hands the regions to the constructor, which checks each
 * against the texture's size before making its sprite. Borders are set last, on the finished
 * sprites. GetSprite then answers from the dictionary by exact, case-sensitive name.
 */
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// Many sprites packed in one texture, found by name. On disk a sheet is a PNG with a JSON index
/// beside it: {"sprites":[{"name":"item_08_0012","x":0,"y":0,"w":120,"h":120}, …]}.
/// </summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public SpriteSheet(string name, TextureData texture, IEnumerable<(string Name, Rectangle Region)> regions)
    {
        Name = name;
        Texture = texture;
        foreach ((string spriteName, Rectangle region) in regions)
        {
            // Right and Bottom are exclusive, so a region may touch the edge: in a texture 256
            // wide, x 136 with w 120 ends at 256 and passes, while x 137 throws.
            if (region.X < 0 || region.Y < 0 || region.Right > texture.Width || region.Bottom > texture.Height)
            {
                throw new InvalidDataException($"Sprite \"{spriteName}\" of sheet \"{name}\" lies outside its texture.");
            }
            // A repeated name replaces the earlier sprite, so the last entry wins.
            sprites[spriteName] = new Sprite(spriteName, texture, region);
        }
    }

    public string Name { get; }

    public TextureData Texture { get; }

    public int Count => sprites.Count;

    public IEnumerable<string> SpriteNames => sprites.Keys;

    /// <summary>The sprite with that name, or none.</summary>
    public Sprite? GetSprite(string name) => sprites.TryGetValue(name, out Sprite? s) ? s : null;

    public static SpriteSheet Load(string name, string pngPath, string indexPath)
    {
        // For a PNG decoded on a worker the size comes from its header, so the region checks need
        // not wait for the pixels.
        TextureData texture = TextureData.Load(pngPath);
        using FileStream stream = File.OpenRead(indexPath);
        using JsonDocument doc = JsonDocument.Parse(stream);
        var regions = new List<(string, Rectangle)>();
        var borders = new Dictionary<string, Vector4>();
        foreach (JsonElement e in doc.RootElement.GetProperty("sprites").EnumerateArray())
        {
            string spriteName = e.GetProperty("name").GetString() ?? throw new InvalidDataException($"A sprite in {indexPath} has no name.");
            regions.Add((spriteName,
                new Rectangle(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32())));
            // A border is optional; one without exactly four numbers is ignored and the sprite
            // keeps a zero border.
            if (e.TryGetProperty("border", out JsonElement b) && b.GetArrayLength() == 4)
            {
                borders[spriteName] = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            }
        }
        var sheet = new SpriteSheet(name, texture, regions);
        foreach ((string spriteName, Vector4 border) in borders)
        {
            // The lookup cannot miss: each name in borders also went into regions.
            sheet.sprites[spriteName].Border = border;
        }
        return sheet;
    }
}
