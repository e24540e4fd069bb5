using System.Buffers;
using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace TavrinDressUp.Wearing;

/// <summary>
/// The outfit as a file a player can keep, send and bring back (".tavrin-outfit", JSON, the
/// format in docs/outfit-file.md). Writing names every item by its kind's picture name and its
/// number in the kind, which stay when the catalog is renumbered, with its seq beside them.
/// Reading treats the file as a stranger's: it is read only up to <see cref="MAX_BYTES"/>, parsed
/// under a depth limit, and every value is checked before anything is made of it; what comes out
/// is an outfit value or a reason, and nothing has been touched either way.
/// </summary>
public static partial class OutfitFile
{
    public const string EXTENSION = ".tavrin-outfit";
    public const string FORMAT = "tavrin-outfit";
    public const int VERSION = 1;

    /// <summary>A worn outfit is a few kilobytes; a file over a megabyte is no outfit of ours.</summary>
    public const int MAX_BYTES = 1024 * 1024;

    /// <summary>The format nests five deep (file, items, item, layers, layer); a little room for later members.</summary>
    public const int MAX_DEPTH = 8;

    public const int MAX_ITEMS = 1000;
    public const int MAX_LAYERS = 64;

    /// <summary>Group numbers count up from 1 and sort below this (the stage's depth has five digits for them); −1 is the worn background's.</summary>
    public const int MAX_GROUP = 99999;
    public const int BACKGROUND_GROUP = -1;

    /// <summary>Places in stage units from the stage's top middle: far beyond any window's stage, and never infinite.</summary>
    public const float MAX_PLACE = 100f;

    public const int MAX_NAME_LENGTH = 64;

    /// <summary>How many missing items the message names before it says how many more.</summary>
    public const int NAMED_UNKNOWN_ITEMS = 8;

    private const int TEXT_COLOURS = 12, TEXT_STYLES = 2, TEXT_SIZES = 3;
    private const int BACKGROUND_KIND = 24;

    private static readonly JsonWriterOptions writerOptions = new() { Indented = true };

    private static readonly JsonDocumentOptions readerOptions = new()
    {
        MaxDepth = MAX_DEPTH,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    [GeneratedRegex("^#[0-9A-Fa-f]{6}$", RegexOptions.CultureInvariant)]
    private static partial Regex ColourPattern();

    [GeneratedRegex("^[a-z0-9_]{1,32}$", RegexOptions.CultureInvariant)]
    private static partial Regex ShownNamePattern();

    /// <summary>The outfit as the file's bytes (UTF-8 JSON); items the catalog does not know are left out, as the stage shows none of them.</summary>
    public static byte[] Write(Outfit outfit, CatalogFacts catalog)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        ArgumentNullException.ThrowIfNull(catalog);
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, writerOptions))
        {
            json.WriteStartObject();
            json.WriteString("format", FORMAT);
            json.WriteNumber("version", VERSION);
            json.WriteStartArray("items");
            foreach (WornItem worn in outfit.Items.OrderBy(i => i.Group))
            {
                if (catalog.Item(worn.ItemSeq) is not { } item || catalog.Kind(worn.KindSeq) is not { } kind)
                {
                    continue;
                }
                json.WriteStartObject();
                json.WriteNumber("group", worn.Group);
                json.WriteNumber("kind", kind.Seq);
                json.WriteString("kindName", kind.Name);
                json.WriteNumber("number", item.ItemNumber);
                json.WriteNumber("seq", item.Seq);
                if (worn.Colour is { } colour)
                {
                    json.WriteString("colour", Colours.Normalise(colour));
                }
                else
                {
                    json.WriteNull("colour");
                }
                json.WriteStartArray("layers");
                foreach (WornLayer layer in worn.Layers)
                {
                    json.WriteStartObject();
                    json.WriteNumber("layer", layer.LayerSeq);
                    json.WriteNumber("x", layer.X);
                    json.WriteNumber("y", layer.Y);
                    json.WriteString("text", layer.Text);
                    json.WriteNumber("textColor", layer.TextColor);
                    json.WriteNumber("textStyle", layer.TextStyle);
                    json.WriteNumber("textSize", layer.TextSize);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads an outfit file from disk: at most one byte past the limit is read, so a huge file
    /// (or an endless one) costs nothing; a file that cannot be opened is a problem to show, not
    /// an error.
    /// </summary>
    public static OutfitFileReading ReadFile(string path, CatalogFacts catalog, int textLimit)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            bytes = new byte[MAX_BYTES + 1];
            int length = 0;
            while (length < bytes.Length)
            {
                int read = stream.Read(bytes, length, bytes.Length - length);
                if (read == 0)
                {
                    break;
                }
                length += read;
            }
            if (length > MAX_BYTES)
            {
                return OutfitFileReading.Refused(OutfitFileProblem.TooLarge, $"'{path}' is over {MAX_BYTES} bytes.");
            }
            Array.Resize(ref bytes, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return OutfitFileReading.Refused(OutfitFileProblem.Unreadable, $"'{path}' could not be read: {e.Message}");
        }
        return Read(bytes, catalog, textLimit);
    }

    /// <summary>Reads an outfit file's bytes against this catalog; <paramref name="textLimit"/> is the most UTF-16 units a text field takes.</summary>
    public static OutfitFileReading Read(ReadOnlyMemory<byte> bytes, CatalogFacts catalog, int textLimit)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        if (bytes.Length > MAX_BYTES)
        {
            return OutfitFileReading.Refused(OutfitFileProblem.TooLarge, $"The file is over {MAX_BYTES} bytes.");
        }
        ReadOnlyMemory<byte> json = bytes.Span.StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, readerOptions);
            return new Reader(catalog, textLimit).Read(document.RootElement);
        }
        catch (JsonException e)
        {
            return OutfitFileReading.Refused(OutfitFileProblem.NotAnOutfit, "Not JSON, or cut off or nested too deep: " + e.Message);
        }
        catch (InvalidOperationException e)
        {
            // A string with half of a character pair escaped in it cannot be read as text.
            return OutfitFileReading.Refused(OutfitFileProblem.NotAnOutfit, "Broken text: " + e.Message);
        }
        catch (BadFileException e)
        {
            return OutfitFileReading.Refused(OutfitFileProblem.NotAnOutfit, e.Message);
        }
    }

    /// <summary>How a missing item is named to the player: the kind as its picture name says ("hat") and the number, or "?" for a name that is no name of ours.</summary>
    public static string ShownName(string? kindName, int kindSeq, int number)
    {
        string kind = kindName is { Length: > 0 } name
            ? ShownNamePattern().IsMatch(name) ? (name.StartsWith("kind_", StringComparison.Ordinal) ? name["kind_".Length..] : name) : "?"
            : "kind " + kindSeq.ToString(CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"{kind} {number}");
    }

    /// <summary>The names of the missing items as one line each, the rest counted.</summary>
    public static string NameList(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        IEnumerable<string> shown = names.Take(NAMED_UNKNOWN_ITEMS);
        string list = string.Join("\n", shown);
        return names.Count > NAMED_UNKNOWN_ITEMS ? list + string.Create(CultureInfo.InvariantCulture, $"\n(+{names.Count - NAMED_UNKNOWN_ITEMS})") : list;
    }

    private sealed class BadFileException(string message) : Exception(message);

    // One reading: every member is looked at once, in a fixed order, and the first thing wrong
    // ends it. Members this version does not know are passed over (a later version 1 may add
    // some); a member given twice is refused, since which one counts would be a guess.
    private sealed class Reader(CatalogFacts catalog, int textLimit)
    {
        private readonly Dictionary<string, KindFacts> kindsByName = catalog.Kinds.Where(k => k.Name.Length > 0)
            .GroupBy(k => k.Name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);

        private readonly Dictionary<(int Kind, int Number), ItemFacts> itemsByNumber = catalog.Items
            .GroupBy(i => (i.KindSeq, i.ItemNumber)).ToDictionary(g => g.Key, g => g.OrderBy(i => i.Seq).First());

        public OutfitFileReading Read(JsonElement root)
        {
            Dictionary<string, JsonElement> file = Members(root, "the file");
            if (!file.TryGetValue("format", out JsonElement format) || format.ValueKind != JsonValueKind.String || format.GetString() != FORMAT)
            {
                throw new BadFileException($"The file does not say \"format\": \"{FORMAT}\".");
            }
            int version = Int(file, "version", "the file", 1, int.MaxValue);
            if (version > VERSION)
            {
                return OutfitFileReading.Refused(OutfitFileProblem.NewerVersion, $"The file is of version {version}; this game reads version {VERSION}.", version);
            }
            JsonElement itemsArray = Required(file, "items", "the file", JsonValueKind.Array);
            if (itemsArray.GetArrayLength() > MAX_ITEMS)
            {
                throw new BadFileException($"The file has more than {MAX_ITEMS} items.");
            }
            var items = new List<WornItem>();
            var unknown = new List<string>();
            var groups = new HashSet<int>();
            int index = 0;
            foreach (JsonElement element in itemsArray.EnumerateArray())
            {
                string where = string.Create(CultureInfo.InvariantCulture, $"item {index}");
                (WornItem? worn, string name) = ReadItem(element, where, groups);
                if (worn != null)
                {
                    items.Add(worn);
                }
                else
                {
                    unknown.Add(name);
                }
                index++;
            }
            return new OutfitFileReading(OutfitFileProblem.None, "", new Outfit(items, []), [.. unknown], version);
        }

        private (WornItem? Item, string Name) ReadItem(JsonElement element, string where, HashSet<int> groups)
        {
            Dictionary<string, JsonElement> members = Members(element, where);
            int group = Int(members, "group", where, BACKGROUND_GROUP, MAX_GROUP);
            if (group == 0)
            {
                throw new BadFileException($"{where}: group 0 is no group.");
            }
            if (!groups.Add(group))
            {
                throw new BadFileException($"{where}: group {group} is given twice.");
            }
            int kindSeq = Int(members, "kind", where, 1, int.MaxValue);
            string? kindName = OptionalString(members, "kindName", where, MAX_NAME_LENGTH);
            int number = Int(members, "number", where, 0, int.MaxValue);
            if (members.ContainsKey("seq"))
            {
                Int(members, "seq", where, 1, int.MaxValue);
            }
            string? colour = OptionalString(members, "colour", where, 7);
            if (colour != null && !ColourPattern().IsMatch(colour))
            {
                throw new BadFileException($"{where}: the colour is not #RRGGBB.");
            }
            JsonElement layersArray = Required(members, "layers", where, JsonValueKind.Array);
            int layerCount = layersArray.GetArrayLength();
            if (layerCount is 0 or > MAX_LAYERS)
            {
                throw new BadFileException($"{where}: an item has 1 to {MAX_LAYERS} layers, not {layerCount}.");
            }
            var layers = new List<WornLayer>();
            int layerIndex = 0;
            foreach (JsonElement layer in layersArray.EnumerateArray())
            {
                layers.Add(ReadLayer(layer, string.Create(CultureInfo.InvariantCulture, $"{where}, layer {layerIndex}")));
                layerIndex++;
            }

            // The kind by its name where the file gives one (it outlives a renumbering), by its seq where it gives none.
            KindFacts? kind = kindName is { Length: > 0 } ? kindsByName.GetValueOrDefault(kindName) : catalog.Kind(kindSeq);
            string shown = ShownName(kindName, kindSeq, number);
            if (kind is not { HasStagePlace: true } || !itemsByNumber.TryGetValue((kind.Seq, number), out ItemFacts? item) || item.Layers.IsEmpty)
            {
                return (null, shown);
            }
            if (group == BACKGROUND_GROUP && kind.Seq != BACKGROUND_KIND)
            {
                throw new BadFileException($"{where}: group {BACKGROUND_GROUP} is the background's.");
            }
            var ownLayers = item.Layers.Select(l => l.LayerSeq).ToHashSet();
            if (layers.FirstOrDefault(l => !ownLayers.Contains(l.LayerSeq)) is { } stranger)
            {
                throw new BadFileException($"{where}: {shown} has no layer {stranger.LayerSeq}.");
            }
            if (colour != null && !Colours.IsRecolourable(kind.Seq))
            {
                throw new BadFileException($"{where}: {shown} cannot be worn in another colour.");
            }
            return (new WornItem(group, kind.Seq, item.Seq, layers, colour == null ? null : Colours.Normalise(colour)), shown);
        }

        private WornLayer ReadLayer(JsonElement element, string where)
        {
            Dictionary<string, JsonElement> members = Members(element, where);
            int layerSeq = Int(members, "layer", where, 1, int.MaxValue);
            float x = Place(members, "x", where);
            float y = Place(members, "y", where);
            string text = OptionalString(members, "text", where, textLimit) ?? "";
            if (text.Any(char.IsControl) || !IsWellFormed(text))
            {
                throw new BadFileException($"{where}: the text holds control characters or broken characters.");
            }
            int color = Int(members, "textColor", where, 0, TEXT_COLOURS - 1);
            int style = Int(members, "textStyle", where, 0, TEXT_STYLES - 1);
            int size = Int(members, "textSize", where, 0, TEXT_SIZES - 1);
            return new WornLayer(layerSeq, x, y, text, color, style, size);
        }

        private static bool IsWellFormed(string text)
        {
            for (int i = 0; i < text.Length; i++)
            {
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    i++;
                }
                else if (char.IsSurrogate(text[i]))
                {
                    return false;
                }
            }
            return true;
        }

        private static Dictionary<string, JsonElement> Members(JsonElement element, string where)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new BadFileException($"{where} is not an object.");
            }
            var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (JsonProperty property in element.EnumerateObject())
            {
                if (!members.TryAdd(property.Name, property.Value))
                {
                    throw new BadFileException($"{where}: \"{Shorten(property.Name)}\" is given twice.");
                }
            }
            return members;
        }

        private static JsonElement Required(Dictionary<string, JsonElement> members, string name, string where, JsonValueKind kind)
        {
            if (!members.TryGetValue(name, out JsonElement value))
            {
                throw new BadFileException($"{where}: \"{name}\" is missing.");
            }
            if (value.ValueKind != kind)
            {
                throw new BadFileException($"{where}: \"{name}\" is {value.ValueKind}, not {kind}.");
            }
            return value;
        }

        private static int Int(Dictionary<string, JsonElement> members, string name, string where, int min, int max)
        {
            JsonElement value = Required(members, name, where, JsonValueKind.Number);
            if (!value.TryGetInt32(out int number) || number < min || number > max)
            {
                throw new BadFileException($"{where}: \"{name}\" is not a whole number from {min} to {max}.");
            }
            return number;
        }

        private static float Place(Dictionary<string, JsonElement> members, string name, string where)
        {
            JsonElement value = Required(members, name, where, JsonValueKind.Number);
            if (!value.TryGetSingle(out float place) || !float.IsFinite(place) || Math.Abs(place) > MAX_PLACE)
            {
                throw new BadFileException($"{where}: \"{name}\" is not a place within {MAX_PLACE} stage units.");
            }
            return place;
        }

        private static string? OptionalString(Dictionary<string, JsonElement> members, string name, string where, int maxLength)
        {
            if (!members.TryGetValue(name, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            if (value.ValueKind != JsonValueKind.String)
            {
                throw new BadFileException($"{where}: \"{name}\" is {value.ValueKind}, not a string.");
            }
            string text = value.GetString() ?? "";
            if (text.Length > maxLength)
            {
                throw new BadFileException($"{where}: \"{name}\" is longer than {maxLength}.");
            }
            return text;
        }

        // A name from the file goes into the log only short and printable.
        private static string Shorten(string text) =>
            new(text.Take(MAX_NAME_LENGTH).Select(c => char.IsControl(c) || char.IsSurrogate(c) ? '?' : c).ToArray());
    }
}
