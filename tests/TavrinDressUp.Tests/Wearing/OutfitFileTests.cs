/*
 * Checks that an outfit survives being written as JSON bytes and read again, and that damaged or
 * foreign input is turned away. The tests share one small catalog; Dressed makes a full outfit
 * from it, while OutfitJson, ItemJson and LayerJson put together JSON text that can be wrong in a
 * chosen place. Read passes such text to OutfitFile.Read, and the tests look at the problem, the
 * outfit and the unknown items that come back. WearingRule.Import then shows what the cat wears
 * once an outfit from a file is put on.
 */
using System.Text;
using TavrinDressUp.Tests.Support;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Tests.Wearing;

/// <summary>
/// The outfit file against a small catalog made by hand: what is written comes back exactly
/// (also into a catalog numbered otherwise), and every kind of bad file is refused with its
/// reason, or, naming items the catalog lacks, read without them and with their names.
/// </summary>
public sealed class OutfitFileTests
{
    /// <summary>
    /// Handed to the reader with the catalog. The over-long text among the bad files is one
    /// character longer, 201.
    /// </summary>
    private const int TEXT_LIMIT = 200;
    /// <summary>
    /// Kind numbers, which also go into the item numbers made by Catalog. The numbers 40 to 42 must
    /// stay out of this list, because a test uses them as kinds the catalog lacks.
    /// </summary>
    private const int CAT = 2, EYE = 3, MOUTH = 4, TOP = 8, HAT = 11, EAR_LEFT = 16, TEXT = 22, BG = 24, OVERLAY = 25;

    private static readonly CatalogFacts catalog = Catalog(seqOffset: 0);

    /// <summary>Body, eyes, mouth, a top, two hats (the first blocks the left ear), an ear, a text, a background and the overlay text; <paramref name="seqOffset"/> renumbers the items.</summary>
    private static CatalogFacts Catalog(int seqOffset)
    {
        // Only the text and overlay kinds pass isMultiple; the other flags are the same for all
        // kinds here.
        KindFacts Kind(int seq, string name, bool isMultiple = false) => new(seq, isMultiple, false, false, true, name);
        // An item's seq is kind * 1000 + number + seqOffset, so hat 2 is 11002, or 11502 with an
        // offset of 500; its kind and number stay the same. A layer's place follows from its
        // number: layer 5 lies at x 2.5, y -5.
        ItemFacts Item(int kind, int number, int[] layers, int[]? removes = null) =>
            new(kind * 1000 + number + seqOffset, kind, number, layers.Select(l => new LayerFacts(l, "f" + l, 0.5f * l, -1f * l)), removes ?? [], []);
        var facts = new CatalogFacts(
            [Kind(CAT, "kind_cat"), Kind(EYE, "kind_eye"), Kind(MOUTH, "kind_mouth"), Kind(TOP, "kind_top"), Kind(HAT, "kind_hat"),
                Kind(EAR_LEFT, "kind_earleft"), Kind(TEXT, "kind_text", true), Kind(BG, "kind_bg"), Kind(OVERLAY, "", true)],
            [Item(CAT, 1, [34, 14]), Item(EYE, 1, [13]), Item(MOUTH, 1, [10]), Item(TOP, 1, [30]), Item(HAT, 1, [5], [EAR_LEFT]), Item(HAT, 2, [5]),
                Item(EAR_LEFT, 1, [20]), Item(TEXT, 1, [1]), Item(BG, 1, [37]), Item(OVERLAY, 1, [38])],
            Outfit.Empty);
        // The initial outfit comes in a second step because Worn looks its items up in facts that
        // must exist already. Its background has group 5, while Dressed wears one under group -1,
        // so importing has to replace it and not add a second.
        return facts.WithInitial(new Outfit([Worn(facts, 1, CAT, 1), Worn(facts, 2, EYE, 1), Worn(facts, 3, MOUTH, 1), Worn(facts, 5, BG, 1)], []));
    }

    /// <summary>
    /// Builds a worn item with all the layers its catalog entry has, so a file written from it
    /// names only layers the reader can find. dx shifts all of them sideways by the same amount,
    /// and the text is repeated on each layer.
    /// </summary>
    private static WornItem Worn(CatalogFacts facts, int group, int kind, int number, string? colour = null, string text = "", float dx = 0)
    {
        // Single throws when the kind and number match no item or more than one, so a wrong test
        // setup fails here and not in a later comparison.
        ItemFacts item = facts.Items.Single(i => i.KindSeq == kind && i.ItemNumber == number);
        return new WornItem(group, kind, item.Seq, item.Layers.Select(l => new WornLayer(l.LayerSeq, l.X + dx, l.Y, text, 3, 0, 1)), colour);
    }

    /// <summary>An outfit with everything a file carries: odd places, colours, words that look like code and paths, every script the game shows, and the background under its own group.</summary>
    private static Outfit Dressed(CatalogFacts facts) => new(
        [
            Worn(facts, 1, CAT, 1, dx: 0.1f), Worn(facts, 2, EYE, 1, "#3FA37C"), Worn(facts, 3, MOUTH, 1, dx: -12.345678f),
            Worn(facts, 6, TOP, 1, "#ff8fab", dx: 1e-7f), Worn(facts, 7, HAT, 2, "#B28DFF"), Worn(facts, -1, BG, 1),
            Worn(facts, 8, TEXT, 1, text: "\"quoted\" \\ back'slash'); DROP TABLE TB_WEAR_CAT_PARTS; --"),
            Worn(facts, 9, OVERLAY, 1, text: "../../etc/passwd $(rm -rf ~) 고양이 ねこ Кот 貓 🐱", dx: 33.3f),
        ], []);

    /// <summary>
    /// Goes through bytes, as the reader takes UTF-8 and not a string; the size limit therefore
    /// counts bytes.
    /// </summary>
    private static OutfitFileReading Read(string json) => OutfitFile.Read(Encoding.UTF8.GetBytes(json), catalog, TEXT_LIMIT);

    [Fact]
    public void WhatIsWrittenIsReadBackExactlyAndIsWhatTheRuleWears()
    {
        // The same catalog writes and reads here, so a difference can only come from the file
        // format itself.
        Outfit outfit = Dressed(catalog);
        byte[] file = OutfitFile.Write(outfit, catalog);
        OutfitFileReading reading = OutfitFile.Read(file, catalog, TEXT_LIMIT);

        // The problem is checked first, since a refused file has no outfit and the later lines
        // would fail with a less useful message.
        Assert.Equal(OutfitFileProblem.None, reading.Problem);
        Assert.Empty(reading.UnknownItems);
        Assert.Equal(outfit, reading.Outfit);
        // Colours come back in their one form; words and places exactly.
        Assert.Equal("#FF8FAB", reading.Outfit!.ItemOfGroup(6)!.Colour);
        // Compares a whole layer of the overlay text, where quotes, paths, several scripts and an
        // emoji would show any loss in escaping or encoding.
        Assert.Equal(outfit.ItemOfGroup(9)!.Layers[0], reading.Outfit.ItemOfGroup(9)!.Layers[0]);
        // Importing over the initial outfit must leave nothing of it behind: the result equals the
        // file's outfit, with its background still under group -1.
        Assert.Equal(outfit, WearingRule.Import(catalog.Initial, reading.Outfit, catalog).After);
        Assert.Equal(1, reading.Version);
    }

    [Fact]
    public void AFileFindsItsItemsByKindNameAndNumberInACatalogNumberedOtherwise()
    {
        // Hat 2 is written from a catalog where its seq is 11002 and must be found here as 11502.
        // The expected outfit is built from the renumbered catalog, so a reader that trusted
        // stored seqs would not match.
        CatalogFacts renumbered = Catalog(seqOffset: 500);
        OutfitFileReading reading = OutfitFile.Read(OutfitFile.Write(Dressed(catalog), catalog), renumbered, TEXT_LIMIT);
        Assert.Equal(Dressed(renumbered), reading.Outfit);
    }

    [Fact]
    public void ItemsTheCatalogLacksAreNamedAndTheRestIsRead()
    {
        // Only the first item exists in the catalog. The others have an unknown number in a known
        // kind, an unknown kind, a kind name that looks like a path, and an empty kind name.
        string json = OutfitJson(
            ItemJson(7, HAT, "kind_hat", 2),
            ItemJson(8, HAT, "kind_hat", 99),
            ItemJson(9, 40, "kind_wings", 3),
            ItemJson(10, 41, "../../etc/passwd", 1),
            ItemJson(11, 42, "", 5));
        OutfitFileReading reading = Read(json);
        Assert.Equal(OutfitFileProblem.None, reading.Problem);
        // The names shown to the player drop the "kind_" prefix and add the number. A name not fit
        // to show becomes "?", and an empty one falls back to the kind number, as in "kind 42 5".
        Assert.Equal(["hat 99", "wings 3", "? 1", "kind 42 5"], reading.UnknownItems.ToArray());
        // An unknown item does not refuse the file; it is left out and the hat of group 7 stays.
        Assert.Equal([7], reading.Outfit!.Items.Select(i => i.Group));
    }

    /// <summary>
    /// Rows of a label, the file's text and the expected problem. Many start from hat 2 with layer
    /// 5, which is accepted elsewhere, so that the changed value causes the refusal. The later
    /// version carries items of a shape version 1 refuses, which shows that the version is judged
    /// before the items. The background with a colour gets its own layer 37 to leave the colour as
    /// the only mistake. The oversized row is a valid outfit followed by spaces, which JSON allows,
    /// so only its size is wrong.
    /// </summary>
    public static TheoryData<string, string, OutfitFileProblem> BadFiles => new()
    {
        { "not JSON", "{ this is not json", OutfitFileProblem.NotAnOutfit },
        { "empty", "", OutfitFileProblem.NotAnOutfit },
        { "cut off", Encoding.UTF8.GetString(OutfitFile.Write(Dressed(catalog), catalog))[..300], OutfitFileProblem.NotAnOutfit },
        { "trailing comma", OutfitJson(ItemJson(7, HAT, "kind_hat", 2) + ","), OutfitFileProblem.NotAnOutfit },
        { "nested deep", "{\"format\":\"tavrin-outfit\",\"version\":1,\"items\":" + new string('[', 100) + new string(']', 100) + "}", OutfitFileProblem.NotAnOutfit },
        { "an array", "[1, 2, 3]", OutfitFileProblem.NotAnOutfit },
        { "another format", "{\"format\":\"picture\",\"version\":1,\"items\":[]}", OutfitFileProblem.NotAnOutfit },
        { "no format", "{\"version\":1,\"items\":[]}", OutfitFileProblem.NotAnOutfit },
        { "version as text", "{\"format\":\"tavrin-outfit\",\"version\":\"1\",\"items\":[]}", OutfitFileProblem.NotAnOutfit },
        { "version 0", "{\"format\":\"tavrin-outfit\",\"version\":0,\"items\":[]}", OutfitFileProblem.NotAnOutfit },
        { "version 1.5", "{\"format\":\"tavrin-outfit\",\"version\":1.5,\"items\":[]}", OutfitFileProblem.NotAnOutfit },
        { "a later version", "{\"format\":\"tavrin-outfit\",\"version\":2,\"items\":{\"whatever\":true}}", OutfitFileProblem.NewerVersion },
        { "items as an object", "{\"format\":\"tavrin-outfit\",\"version\":1,\"items\":{}}", OutfitFileProblem.NotAnOutfit },
        { "a member twice", "{\"format\":\"tavrin-outfit\",\"version\":1,\"version\":1,\"items\":[]}", OutfitFileProblem.NotAnOutfit },
        { "group as text", OutfitJson(ItemJson(7, HAT, "kind_hat", 2).Replace("\"group\":7", "\"group\":\"7\"", StringComparison.Ordinal)), OutfitFileProblem.NotAnOutfit },
        { "group 0", OutfitJson(ItemJson(0, HAT, "kind_hat", 2)), OutfitFileProblem.NotAnOutfit },
        { "group past the limit", OutfitJson(ItemJson(100000, HAT, "kind_hat", 2)), OutfitFileProblem.NotAnOutfit },
        { "a hat under the background's group", OutfitJson(ItemJson(-1, HAT, "kind_hat", 2)), OutfitFileProblem.NotAnOutfit },
        { "a group twice", OutfitJson(ItemJson(7, HAT, "kind_hat", 2), ItemJson(7, TOP, "kind_top", 1)), OutfitFileProblem.NotAnOutfit },
        { "no layers", OutfitJson(ItemJson(7, HAT, "kind_hat", 2, layers: "")), OutfitFileProblem.NotAnOutfit },
        { "a layer the item lacks", OutfitJson(ItemJson(7, HAT, "kind_hat", 2, layers: LayerJson(6))), OutfitFileProblem.NotAnOutfit },
        { "x as text", OutfitJson(ItemJson(7, HAT, "kind_hat", 2, layers: LayerJson(5, x: "\"0\""))), OutfitFileProblem.NotAnOutfit },
        { "x past float", OutfitJson(ItemJson(7, HAT, "kind_hat", 2, layers: LayerJson(5, x: "1e400"))), OutfitFileProblem.NotAnOutfit },
        { "x off the stage", OutfitJson(ItemJson(7, HAT, "kind_hat", 2, layers: LayerJson(5, x: "100.5"))), OutfitFileProblem.NotAnOutfit },
        { "text colour 12", OutfitJson(ItemJson(7, HAT, "kind_hat", 2, layers: LayerJson(5, textColor: 12))), OutfitFileProblem.NotAnOutfit },
        { "a text over the limit", OutfitJson(ItemJson(7, TEXT, "kind_text", 1, layers: LayerJson(1, text: new string('a', TEXT_LIMIT + 1)))), OutfitFileProblem.NotAnOutfit },
        { "a text with a control character", OutfitJson(ItemJson(7, TEXT, "kind_text", 1, layers: LayerJson(1, text: "bell\\u0007"))), OutfitFileProblem.NotAnOutfit },
        { "a text with half a character", OutfitJson(ItemJson(7, TEXT, "kind_text", 1, layers: LayerJson(1, text: "\\ud800"))), OutfitFileProblem.NotAnOutfit },
        { "a colour by name", OutfitJson(ItemJson(7, HAT, "kind_hat", 2, colour: "\"red\"")), OutfitFileProblem.NotAnOutfit },
        { "a colour of three digits", OutfitJson(ItemJson(7, HAT, "kind_hat", 2, colour: "\"#FFF\"")), OutfitFileProblem.NotAnOutfit },
        { "a colour as a number", OutfitJson(ItemJson(7, HAT, "kind_hat", 2, colour: "16711680")), OutfitFileProblem.NotAnOutfit },
        { "a colour on a background", OutfitJson(ItemJson(-1, BG, "kind_bg", 1, colour: "\"#FF0000\"", layers: LayerJson(37))), OutfitFileProblem.NotAnOutfit },
        { "a kind name past the limit", OutfitJson(ItemJson(7, HAT, new string('k', 65), 2)), OutfitFileProblem.NotAnOutfit },
        { "too many items", OutfitJson([.. Enumerable.Range(1, OutfitFile.MAX_ITEMS + 1).Select(g => ItemJson(g, TEXT, "kind_text", 1, layers: LayerJson(1)))]), OutfitFileProblem.NotAnOutfit },
        { "too large", OutfitJson(ItemJson(7, HAT, "kind_hat", 2)) + new string(' ', OutfitFile.MAX_BYTES), OutfitFileProblem.TooLarge },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsRefusedWithItsReasonAndNoOutfit(string name, string json, OutfitFileProblem problem)
    {
        OutfitFileReading reading = Read(json);
        // Compared inside Assert.True so that a failure prints the row's label and the reader's
        // own detail.
        Assert.True(problem == reading.Problem, $"{name}: {reading.Problem} ({reading.Detail})");
        // A refusal gives no partial outfit, and its detail must say something.
        Assert.Null(reading.Outfit);
        Assert.NotEmpty(reading.Detail);
    }

    [Fact]
    public void OnDiskAFileOverTheLimitIsNotReadAndOneAtTheLimitIs()
    {
        using var temp = new TempFolder();
        // Trailing spaces are valid JSON, so padding changes the size and nothing else.
        string json = OutfitJson(ItemJson(7, HAT, "kind_hat", 2));
        string atLimit = temp.Combine("at-limit" + OutfitFile.EXTENSION), over = temp.Combine("over" + OutfitFile.EXTENSION);
        // WriteAllText writes UTF-8 without a byte order mark, so this file has exactly MAX_BYTES
        // bytes and the next one a single byte more.
        File.WriteAllText(atLimit, json + new string(' ', OutfitFile.MAX_BYTES - Encoding.UTF8.GetByteCount(json)));
        File.WriteAllText(over, json + new string(' ', OutfitFile.MAX_BYTES - Encoding.UTF8.GetByteCount(json) + 1));

        Assert.Equal(OutfitFileProblem.None, OutfitFile.ReadFile(atLimit, catalog, TEXT_LIMIT).Problem);
        Assert.Equal(OutfitFileProblem.TooLarge, OutfitFile.ReadFile(over, catalog, TEXT_LIMIT).Problem);
        // A missing path, and below it a folder in place of a file, must come back as a problem
        // and not as an exception.
        Assert.Equal(OutfitFileProblem.Unreadable, OutfitFile.ReadFile(temp.Combine("missing" + OutfitFile.EXTENSION), catalog, TEXT_LIMIT).Problem);
        Assert.Equal(OutfitFileProblem.Unreadable, OutfitFile.ReadFile(temp.Path, catalog, TEXT_LIMIT).Problem);
    }

    [Fact]
    public void WearingAHandEditedFileSettlesItAsAWearingWould()
    {
        // The first hat blocks the left ear, and the file has no body: the ear is left off and the initial body comes back.
        var imported = new Outfit([Worn(catalog, 2, EYE, 1), Worn(catalog, 3, MOUTH, 1), Worn(catalog, 6, HAT, 1), Worn(catalog, 7, EAR_LEFT, 1)], []);
        // Import starts from the initial outfit but keeps the file's groups. Leaving the ear out
        // frees group 7, and the returning body (kind 2) takes it, which gives "7:2". The initial
        // background does not come back, so four items remain.
        Outfit worn = WearingRule.Import(catalog.Initial, imported, catalog).After;
        Assert.Equal("2:3 3:4 6:11 7:2", string.Join(" ", worn.Items.OrderBy(i => i.Group).Select(i => $"{i.Group}:{i.KindSeq}")));
        Assert.Equal([EAR_LEFT], worn.BlockedKinds);
    }

    /// <summary>
    /// Joins finished item texts into a version 1 file; no item at all gives an empty array.
    /// </summary>
    private static string OutfitJson(params string[] items) =>
        "{\"format\":\"tavrin-outfit\",\"version\":1,\"items\":[" + string.Join(",", items) + "]}";

    /// <summary>
    /// The arguments go into the JSON as they are, so colour must be a complete token, such as null
    /// or a quoted string. Null layers mean layer 5, which the hats have, while an empty string is
    /// kept and gives an item without layers.
    /// </summary>
    private static string ItemJson(int group, int kind, string kindName, int number, string colour = "null", string? layers = null) =>
        $"{{\"group\":{group},\"kind\":{kind},\"kindName\":\"{kindName}\",\"number\":{number},\"colour\":{colour},\"layers\":[{layers ?? LayerJson(5)}]}}";

    private static string LayerJson(int layer, string x = "0.5", string text = "", int textColor = 0) =>
        $"{{\"layer\":{layer},\"x\":{x},\"y\":-1.25,\"text\":\"{text}\",\"textColor\":{textColor},\"textStyle\":1,\"textSize\":2}}";
}
