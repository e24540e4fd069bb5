using System.Text.Json;
using TavrinDressUp.ArtBuilder;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Art;

/// <summary>
/// The art builder's rules, run on a small art tree of its own: a background is the whole canvas
/// and must paint all of it and its sides, a popup's picture is 900 wide and lands where the
/// popups look, the Special kind's tiles get their icons from the bundle and secret tables, and a
/// face item's ink lines must stand out from every cat body's fur.
/// </summary>
public sealed class ArtBuilderRulesTests : IDisposable
{
    private const string SVG_CANVAS = """<svg xmlns="http://www.w3.org/2000/svg" width="1080" height="1920" viewBox="0 0 1080 1920">""";
    private const string FULL_BACKGROUND = SVG_CANVAS + """<rect x="-1220" y="-20" width="3520" height="1960" fill="#9ED8F7"/><circle cx="540" cy="1400" r="300" fill="#86CB67"/><circle cx="-600" cy="1400" r="200" fill="#FFD46B"/></svg>""";
    private const string TILE = """<svg xmlns="http://www.w3.org/2000/svg" width="128" height="128" viewBox="0 0 128 128"><rect x="6" y="6" width="116" height="116" rx="22" fill="#FFE3EA" stroke="{{ink}}" stroke-width="5"/></svg>""";

    private readonly TempFolder temp = new();

    public ArtBuilderRulesTests()
    {
        Write("art/style.json", """{ "ink": "#4B191E", "line": "7" }""");
        Write("art/layers.csv", "SEQ,NAME,X,Y,BEHIND\n37,Bg,0,960,0\n");
        Write("art/kinds/kind_bg.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="120" height="120" viewBox="0 0 120 120"><circle cx="60" cy="60" r="30" fill="#8FD67C"/></svg>""");
        foreach (string plate in new[] { "n", "p", "off" })
        {
            Write($"art/kinds/plates/{plate}.svg", $"""<svg xmlns="http://www.w3.org/2000/svg" width="120" height="120" viewBox="0 0 120 120"><rect x="4" y="4" width="112" height="112" rx="20" fill="{(plate == "p" ? "#FFB3C6" : "#FFF3E2")}"/></svg>""");
        }
        Write("art/badges/item_new.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="40" viewBox="0 0 40 40"><circle cx="20" cy="20" r="16" fill="#FF6F91"/></svg>""");
        Write("art/dress/bg/0001.svg", FULL_BACKGROUND);
        Write("art/icons/item_01_0007.svg", TILE);
        Write("art/icons/item_01_0101.svg", TILE.Replace("#FFE3EA", "#E4F4FF", StringComparison.Ordinal));
        Write("art/secret/secret_gift_1_1.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="900" height="600" viewBox="0 0 900 600"><rect x="8" y="8" width="884" height="584" rx="50" fill="#FFF6D6"/></svg>""");
        Write("rows/TB_CAT_PARTS_KIND.csv", "CAT_PARTS_KIND_SEQ,IMG_NAME\n24,kind_bg\n");
        Write("rows/TB_CAT_PARTS_SUB_ITEM.csv", "CAT_PARTS_SUB_ITEM_SEQ,CAT_PARTS_KIND_SEQ,FOLDER_NAME\n37,24,bg\n");
        Write("rows/TB_CAT_PARTS_ITEM.csv", "CAT_PARTS_ITEM_SEQ,CAT_PARTS_KIND_SEQ,ITEM_NUMBER\n24001,24,1\n");
        // Bundle 1 has tile 7, bundle 2 no tile; secret 1 has tile 101.
        Write("rows/TB_PRODUCT.csv", "PRODUCT_SEQ,PRODUCT_NAME,ITEM_NUMBER\n1,bundle_a,7\n2,bundle_b,\n");
        Write("rows/TB_SECRET.csv", "SECRET_SEQ,SEASON,LEVEL,VIEW_COUNT,ITEM_NUMBER,PRODUCT_SEQ\n1,1,1,0,101,\n");
    }

    public void Dispose() => temp.Dispose();

    [Fact]
    public void ABackgroundIsTheWholeCanvasAndTheTilesAndPopupPicturesAreBuilt()
    {
        ArtBuild build = Build();

        using TextureData background = TextureData.Load(temp.Combine("out", "Dress", "37_bg", "37_bg_0001.png"));
        Assert.Equal((1080, 1920), (background.Width, background.Height));
        // Its very corner pixels are the sky, not a transparent rim.
        Assert.All(new[] { 0, 1079, 1920 * 1080 - 1080, 1920 * 1080 - 1 }, i => Assert.Equal(255, background.Pixels![i * 4 + 3]));
        // What it draws beyond each side, for wider windows, in a picture of its own: the sun
        // drawn left of the canvas is in the left one, where it lies.
        foreach (string side in new[] { "left", "right" })
        {
            using TextureData picture = TextureData.Load(temp.Combine("out", "Dress", "37_bg", "sides", $"37_bg_0001_{side}.png"));
            Assert.Equal((ArtCanvas.SIDE_WIDTH, 1920), (picture.Width, picture.Height));
            // Pixels read from a file are handed out as a copy: take it once.
            byte[] pixels = picture.Pixels!;
            Assert.All(Enumerable.Range(0, picture.Width * picture.Height), i => Assert.Equal(255, pixels[i * 4 + 3]));
            int sun = (1400 * picture.Width + (side == "left" ? ArtCanvas.SIDE_WIDTH - 600 : 600)) * 4;
            Assert.Equal(side == "left" ? (0xFF, 0xD4, 0x6B) : (0x9E, 0xD8, 0xF7), (pixels[sun], pixels[sun + 1], pixels[sun + 2]));
        }

        Assert.Equal(["item_01_0007", "item_01_0101", "item_24_0001"], SheetNames("Sheets/item.json"));
        Assert.Empty(build.Missing);
        using TextureData gift = TextureData.Load(temp.Combine("out", "Secret", "secret_gift_1_1.png"));
        Assert.Equal((900, 600), (gift.Width, gift.Height));
    }

    [Theory]
    [InlineData("art/dress/bg/0001.svg", SVG_CANVAS + """<rect x="1" y="1" width="1078" height="1918" fill="#9ED8F7"/></svg>""", "not fully covered")]
    [InlineData("art/dress/bg/0001.svg", SVG_CANVAS + """<rect width="1080" height="1920" fill="#9ED8F7" opacity="0.9"/></svg>""", "not fully covered")]
    [InlineData("art/dress/bg/0001.svg", SVG_CANVAS + """<rect x="-20" y="-20" width="1120" height="1960" fill="#9ED8F7"/></svg>""", "left side not fully covered")]
    [InlineData("art/dress/bg/0001.svg", SVG_CANVAS + """<rect x="-1220" y="-20" width="2320" height="1960" fill="#9ED8F7"/></svg>""", "right side not fully covered")]
    [InlineData("art/product_pop/pop_a.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="800" height="600" viewBox="0 0 800 600"><rect x="8" y="8" width="784" height="584" fill="#FFF6D6"/></svg>""", "900 pixels wide")]
    public void APictureThatBreaksItsRuleFailsTheBuildNamingItsFile(string file, string svg, string because)
    {
        Write(file, svg);

        ArtBuildException fault = Assert.Throws<ArtBuildException>(() => Build());

        Assert.Contains(because, fault.Message, StringComparison.Ordinal);
        Assert.Equal(Path.GetFullPath(temp.Combine(file.Split('/'))), Path.GetFullPath(fault.File));
    }

    [Fact]
    public void ABackgroundWithAPlaceOfItsOwnIsRefused()
    {
        Write("rows/TB_CAT_PARTS_SUB_ITEM_POSITION.csv", "CAT_PARTS_ITEM_SEQ,CAT_PARTS_SUB_ITEM_SEQ,POSITION_X,POSITION_Y\n24001,37,540,900\n");

        ArtBuildException fault = Assert.Throws<ArtBuildException>(() => Build());

        Assert.Contains("place of its own", fault.Message, StringComparison.Ordinal);
    }

    // A cat whose head is a plain disc of fur, and eyes that are two ink arcs on it.
    private const string CAT_HEAD = SVG_CANVAS + """<circle cx="540" cy="900" r="300" fill="{{fur}}" stroke="{{ink}}" stroke-width="7"/></svg>""";
    private const string LINE_EYES = SVG_CANVAS + """<path d="M372,1010 C392,980 432,980 452,1010 M628,1010 C648,980 688,980 708,1010" fill="none" stroke="{{ink}}" stroke-width="9" stroke-linecap="round"/></svg>""";

    private void WriteCatsWithLineEyes(params string[] furs)
    {
        Write("art/layers.csv", "SEQ,NAME,X,Y,BEHIND\n13,Eye,0,1008,0\n14,CatHead,0,876,0\n37,Bg,0,960,0\n");
        Write("rows/TB_CAT_PARTS_SUB_ITEM.csv", "CAT_PARTS_SUB_ITEM_SEQ,CAT_PARTS_KIND_SEQ,FOLDER_NAME\n13,3,eye\n14,2,cathead\n37,24,bg\n");
        string members = string.Join(",", furs.Select((fur, i) => $$"""{ "number": {{i + 1}}, "values": { "fur": "{{fur}}" } }"""));
        Write("art/dress/cat/family.json", $$"""{ "layers": ["cathead"], "members": [{{members}}] }""");
        Write("art/dress/cat/cathead.svg", CAT_HEAD);
        Write("art/dress/eye/0009.svg", LINE_EYES);
        Write("rows/TB_CAT_PARTS_ITEM.csv", "CAT_PARTS_ITEM_SEQ,CAT_PARTS_KIND_SEQ,ITEM_NUMBER\n24001,24,1\n3009,3,9\n"
            + string.Concat(furs.Select((_, i) => $"{2001 + i},2,{i + 1}\n")));
    }

    [Fact]
    public void InkLinesThatMeltIntoADarkCoatFailTheBuildNamingTheItemAndTheBody()
    {
        // A light coat and the tuxedo's dark one: the ink reaches some 10:1 on the first, 2:1 on the second.
        WriteCatsWithLineEyes("#FFC27C", "#5E5873");

        ArtBuildException fault = Assert.Throws<ArtBuildException>(() => Build());

        Assert.Equal(Path.GetFullPath(temp.Combine("art", "dress", "eye", "0009.svg")), Path.GetFullPath(fault.File));
        Assert.Contains("3:1", fault.Message, StringComparison.Ordinal);
        Assert.Contains("13_eye_0009 on cat 2", fault.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("on cat 1", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheStylesLightRimLiftsTheLinesOnADarkCoatAndTheBuildReportsEveryBody()
    {
        WriteCatsWithLineEyes("#FFC27C", "#5E5873", "#FFFFFF");
        Write("art/style.json", """{ "ink": "#4B191E", "line": "7", "lineRim": "#FFFFFF", "lineRimOpacity": "0.4", "lineRimWidth": "6" }""");

        ArtBuild build = Build();

        var eyes = build.FaceContrast.Where(m => m.Item.Source.Number == 9).OrderBy(m => m.Cat).ToList();
        Assert.Equal([1, 2, 3], eyes.Select(m => m.Cat));
        Assert.All(eyes, m => Assert.True(m.Ratio >= FaceLineContrast.LEAST, $"cat {m.Cat}: {m.Ratio}"));
        // On white the ink is near its full 14:1; the rim cannot darken anything.
        Assert.True(eyes[2].Ratio > 13, $"on white: {eyes[2].Ratio}");
        // The rim is in the shipped picture: light, half-seen pixels round the arcs.
        using TextureData picture = TextureData.Load(temp.Combine("out", "Dress", "13_eye", "13_eye_0009.png"));
        byte[] p = picture.Pixels!;
        int rim = Enumerable.Range(0, picture.Width * picture.Height)
            .Count(i => p[i * 4 + 3] is > 60 and < 120 && Math.Min(p[i * 4], Math.Min(p[i * 4 + 1], p[i * 4 + 2])) * 255 / p[i * 4 + 3] > 220);
        Assert.True(rim > 500, $"only {rim} rim pixels");
    }

    private ArtBuild Build()
    {
        var build = new ArtBuild(temp.Combine("art"), temp.Combine("rows"), temp.Combine("out"));
        build.Run();
        return build;
    }

    private List<string> SheetNames(string index)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(temp.Combine("out", index)));
        return doc.RootElement.GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).Order(StringComparer.Ordinal).ToList();
    }

    private void Write(string file, string text)
    {
        string path = temp.Combine(file.Split('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
