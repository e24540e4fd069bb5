using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Layout;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Tests.Art;

/// <summary>
/// The interface pictures the build ships (assets/UI, assets/MoreGames): every one the code loads
/// is there, drawn at the size it is shown, whole, and a picture that stretches by its middle
/// stretches without bending what it draws.
/// </summary>
public sealed class InterfaceArtTests
{
    private const int SAME = 3;
    private const int GENTLE = 6;

    // Every interface picture we ship: its size, which of its sides run off on purpose (Left,
    // Right, Top, Bottom: a backdrop, a band across the screen, a segment that meets its
    // neighbour), and whether it stretches by its middle. Pictures of the main screen whose code
    // is still to come are listed here too, so that they are held to the same rules.
    private static readonly (string Path, int Width, int Height, string Open, bool Stretches)[] pictures =
    [
        ("UI/intro_bg", 1080, 1920, "LRTB", false),
        ("UI/intro_title", 940, 420, "", false),
        ("UI/intro_cat", 760, 760, "", false),
        .. States("UI/btn_start", "np", 520, 180),
        .. States("UI/btn_more_games", "np", 150, 150),
        ("UI/popup_panel", 160, 160, "", true),
        .. States("UI/btn_ok", "np", 200, 140, stretches: true),
        .. States("UI/btn_cancel", "np", 200, 140, stretches: true),
        ("UI/progress_bg", 160, 64, "", true),
        ("UI/progress_fill", 624, 48, "", true),
        ("UI/loading_paw", 180, 180, "", false),
        ("UI/switch_on", 190, 96, "", false),
        ("UI/switch_off", 190, 96, "", false),
        .. States("UI/btn_close", "np", 110, 110),
        ("UI/setting_row_bg", 100, 100, "", true),
        ("UI/list_bg", 120, 120, "", true),
        .. States("UI/icon_bgm", "on off", 120, 120),
        .. States("UI/icon_effect", "on off", 120, 120),
        .. States("UI/icon_sway", "on off", 120, 120),
        ("UI/icon_language", 120, 120, "", false),
        ("UI/icon_dropdown", 48, 48, "", false),
        .. States("UI/btn_language", "np", 180, 110, stretches: true),
        ("UI/lang_row_selected", 160, 116, "", true),
        .. Enumerable.Range(1, 12).SelectMany(i => States($"UI/txt_color_{i:000}", "np", 120, 120)),
        .. States("UI/txt_size_s", "on off", 130, 100, "R"),
        .. States("UI/txt_size_m", "on off", 130, 100, "LR"),
        .. States("UI/txt_size_l", "on off", 130, 100, "L"),
        ("UI/trash_n", 240, 240, "", false),
        ("UI/trash_s", 240, 240, "", false),
        .. new[] { "settings", "save_picture", "gif", "share", "reset", "trash_kind", "slots", "fullscreen", "panel_up", "panel_down", "more_games" }
            .SelectMany(t => States("UI/tool_" + t, "np", 150, 150)),
        .. States("UI/item_txt01", "np", 160, 160),
        .. Enumerable.Range(1, 12).SelectMany(i => States($"UI/item_txt02_{i:000}", "np", 160, 160)),
        .. States("UI/slot_bg", "ns", 160, 200, stretches: true),
        .. States("UI/slot_badge", "ns", 96, 72, stretches: true),
        ("UI/slot_empty", 160, 160, "", false),
        .. States("UI/slot_prev", "np", 110, 110),
        .. States("UI/slot_next", "np", 110, 110),
        .. States("UI/slot_delete", "np", 76, 76),
        ("UI/item_cell_frame", 120, 120, "", true),
        ("UI/kind_strip_bg", 120, 170, "LRB", true),
        ("UI/item_grid_bg", 120, 120, "LRTB", true),
        ("UI/empty_list", 300, 300, "", false),
        ("UI/badge_new", 88, 50, "", true),
        ("UI/item_cell_worn", 120, 120, "", true),
        ("UI/focus_ring", 120, 120, "", true),
        ("UI/focus_ring_round", 120, 120, "", false),
        ("UI/tooltip_bg", 80, 80, "", true),
        ("UI/badge_worn", 64, 64, "", false),
        .. States("UI/secret_button", "np", 160, 160),
        ("UI/secret_glow", 220, 220, "", false),
        ("UI/secret_bar_bg", 80, 40, "", true),
        ("UI/secret_bar_fill", 248, 28, "", true),
        .. States("UI/tool_my_box", "np", 150, 150),
        .. States("UI/tool_random", "np", 100, 100),
        .. States("UI/tool_export_outfit", "np", 100, 100),
        .. States("UI/tool_import_outfit", "np", 100, 100),
        .. States("UI/tool_undo", "n p off", 100, 100),
        .. States("UI/tool_redo", "n p off", 100, 100),
        ("UI/badge_lock", 60, 60, "", false),
        // The band of colours and the colour picker.
        ("UI/colour_band_bg", 120, 120, "LRTB", true),
        .. new[] { "halo", "under", "fill", "over", "own", "tick_light", "tick_dark" }.Select(p => ($"UI/colour_swatch_{p}", 128, 128, "", false)),
        ("UI/colour_wheel", 128, 128, "", false),
        ("UI/colour_ears_together", 128, 128, "", false),
        ("UI/colour_ears_apart", 128, 128, "", false),
        ("UI/colour_hue_bar", 720, 72, "", false),
        ("UI/colour_shade_fill", 720, 72, "", false),
        ("UI/colour_shade_over", 720, 72, "", false),
        ("UI/colour_knob", 96, 96, "", false),
        ("UI/secret_arrow_left", 90, 140, "", false),
        ("UI/secret_arrow_right", 90, 140, "", false),
        .. Enumerable.Range(1, 3).Select(i => ($"MoreGames/more_game_{i:00}", 800, 340, "", false)),
        // The game's icon, at every size the desktops' icon themes ask for.
        .. new[] { 16, 32, 48, 64, 128, 256, 512 }.Select(size => ($"UI/app_icon_{size}", size, size, "", false)),
    ];

    public static readonly TheoryData<string> allPictures = new(pictures.Select(p => p.Path));

    public static readonly TheoryData<string> stretchingPictures = new(pictures.Where(p => p.Stretches).Select(p => p.Path));

    [Fact]
    public void EveryPictureTheCodeLoadsIsInTheTable()
    {
        // The game's picture paths are its string constants under UI/ and MoreGames/: a path
        // itself, a format numbered by text colour ("UI/txt_color_{0:D3}_n", number 1 is colour
        // 0), or a stem the code adds "_n" and "_p" to. The more games come from the settings file.
        var constants = typeof(UiStyle).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(v => v.StartsWith("UI/", StringComparison.Ordinal) || v.StartsWith("MoreGames/", StringComparison.Ordinal))
            .Distinct().ToList();
        var names = pictures.Select(p => p.Path).ToHashSet(StringComparer.Ordinal);
        var loaded = new List<string>();
        foreach (string constant in constants)
        {
            if (constant.Contains('{'))
            {
                loaded.AddRange(Enumerable.Range(1, CatInfo.arrayTextColor.Length).Select(n => string.Format(CultureInfo.InvariantCulture, constant, n)));
            }
            else if (names.Contains(constant))
            {
                loaded.Add(constant);
            }
            else
            {
                loaded.AddRange([constant + "_n", constant + "_p"]);
            }
        }
        loaded.AddRange(DressUpSettings.Load(ShippedArt.assetsFolder).moreGames.Select(g => g.image));

        Assert.Contains(IntroSceneLayout.TITLE, loaded);
        Assert.Contains(TextSettingColorLayer.SpritePath(TextSettingColorLayer.SPRITE_SELECTED_FORMAT, 11), loaded);
        Assert.Equal(3, DressUpSettings.Load(ShippedArt.assetsFolder).moreGames.Count);
        Assert.Empty(loaded.Except(names));
    }

    [Fact]
    public void EveryShippedInterfacePictureIsInTheTable()
    {
        var shipped = new[] { "UI", "MoreGames" }
            .SelectMany(f => Directory.GetFiles(Path.Combine(ShippedArt.assetsFolder, f), "*.png", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(ShippedArt.assetsFolder, f)[..^4].Replace('\\', '/'));

        Assert.Empty(shipped.Except(pictures.Select(p => p.Path)));
    }

    [Theory]
    [MemberData(nameof(allPictures))]
    public void EachPictureIsThereAtItsSizeWholeAndNotEmpty(string path)
    {
        var row = pictures.Single(p => p.Path == path);
        TextureData picture = ShippedArt.Picture(path) ?? throw new Xunit.Sdk.XunitException($"{path}.png is not built");

        Assert.Equal((row.Width, row.Height), (picture.Width, picture.Height));
        byte[] pixels = picture.Pixels!;
        int Alpha(int x, int y) => pixels[(y * picture.Width + x) * 4 + 3];
        Assert.True(Enumerable.Range(0, picture.Height).Any(y => Enumerable.Range(0, picture.Width).Any(x => Alpha(x, y) > 0)), $"{path} is empty");
        // What is drawn at a side that should be clear was cut off there.
        var cut = new List<string>();
        (char Side, string Name, bool Drawn)[] sides =
        [
            ('L', "left", Enumerable.Range(0, picture.Height).Any(y => Alpha(0, y) > 0)),
            ('R', "right", Enumerable.Range(0, picture.Height).Any(y => Alpha(picture.Width - 1, y) > 0)),
            ('T', "top", Enumerable.Range(0, picture.Width).Any(x => Alpha(x, 0) > 0)),
            ('B', "bottom", Enumerable.Range(0, picture.Width).Any(x => Alpha(x, picture.Height - 1) > 0)),
        ];
        cut.AddRange(sides.Where(s => s.Drawn && !row.Open.Contains(s.Side)).Select(s => s.Name));
        Assert.True(cut.Count == 0, $"{path} is cut off at its {string.Join(", ", cut)}");
        Assert.Equal(row.Stretches, File.Exists(MetaFile(path)));
    }

    [Theory]
    [MemberData(nameof(stretchingPictures))]
    public void EachStretchingPictureHasEdgesThatHoldItsCornersAndAnEvenMiddle(string path)
    {
        TextureData picture = ShippedArt.Picture(path)!;
        int[] border = Border(path);
        (int left, int bottom, int right, int top) = (border[0], border[1], border[2], border[3]);

        Assert.All(border, b => Assert.True(b >= 0));
        Assert.True(left + right < picture.Width && top + bottom < picture.Height, $"{path}: the border {string.Join(' ', border)} leaves no middle");
        // The middle is what gets stretched: across it every row must stay the same from side to
        // side, or stretching bends what is drawn there. Down it, a column may only shade gently
        // (a gradient), never step as the edge of a corner does.
        byte[] p = picture.Pixels!;
        int Channel(int x, int y, int c) => p[(y * picture.Width + x) * 4 + c];
        var uneven = new List<string>();
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = left + 1; x < picture.Width - right; x++)
            {
                if (Enumerable.Range(0, 4).Any(c => Math.Abs(Channel(x, y, c) - Channel(left, y, c)) > SAME))
                {
                    uneven.Add($"row {y} at x {x}");
                    break;
                }
            }
        }
        for (int x = 0; x < picture.Width; x++)
        {
            for (int y = top + 1; y < picture.Height - bottom; y++)
            {
                if (Enumerable.Range(0, 4).Any(c => Math.Abs(Channel(x, y, c) - Channel(x, y - 1, c)) > GENTLE))
                {
                    uneven.Add($"column {x} at y {y}");
                    break;
                }
            }
        }

        Assert.True(uneven.Count == 0, $"{path} changes inside its stretching middle: {string.Join("; ", uneven.Take(5))}");
    }

    [Fact]
    public void EveryPressedChosenOrSwitchedStateLooksDifferentFromItsOther()
    {
        (string A, string B)[] suffixes = [("_n", "_p"), ("_n", "_s"), ("_on", "_off"), ("_n", "_off")];
        var names = pictures.Select(p => p.Path).ToHashSet(StringComparer.Ordinal);
        var pairs = names.SelectMany(n => suffixes.Where(s => n.EndsWith(s.A, StringComparison.Ordinal)).Select(s => (n, n[..^s.A.Length] + s.B)))
            .Where(pair => names.Contains(pair.Item2)).ToList();

        Assert.True(pairs.Count > 40, $"only {pairs.Count} pairs of states found");
        Assert.All(pairs, pair => Assert.True(Difference(ShippedArt.Picture(pair.Item1)!, ShippedArt.Picture(pair.Item2)!) > 2.0, $"{pair.Item2} looks like {pair.Item1}"));
    }

    [Fact]
    public void TheColourButtonsAndTextCellsWearTheTextColoursInTheTablesOrder()
    {
        var faults = new List<string>();
        for (int i = 0; i < CatInfo.arrayTextColor.Length; i++)
        {
            Color wanted = CatInfo.arrayTextColor[i];
            // The middle of the colour drop, and the middle of the T's stem.
            foreach ((string path, int x, int y) in new[] { ($"UI/txt_color_{i + 1:000}_n", 60, 60), ($"UI/item_txt02_{i + 1:000}_n", 76, 84), ($"UI/item_txt02_{i + 1:000}_p", 76, 84) })
            {
                TextureData picture = ShippedArt.Picture(path)!;
                int at = (y * picture.Width + x) * 4;
                byte[] p = picture.Pixels!;
                if (Math.Abs(p[at] - wanted.R) > SAME || Math.Abs(p[at + 1] - wanted.G) > SAME || Math.Abs(p[at + 2] - wanted.B) > SAME || p[at + 3] != 255)
                {
                    faults.Add($"{path} shows ({p[at]}, {p[at + 1]}, {p[at + 2]}), not text colour {i} ({wanted.R}, {wanted.G}, {wanted.B})");
                }
            }
        }

        Assert.Empty(faults);
    }

    // One picture per state: "np" is _n and _p, "on off" is _on and _off.
    private static IEnumerable<(string, int, int, string, bool)> States(string stem, string states, int width, int height, string open = "", bool stretches = false) =>
        (states.Contains(' ') ? states.Split(' ') : states.Select(c => c.ToString()))
            .Select(s => ($"{stem}_{s}", width, height, open, stretches));

    private static string MetaFile(string path) => Path.Combine(ShippedArt.assetsFolder, path + ".meta.json");

    private static int[] Border(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(MetaFile(path)));
        return doc.RootElement.GetProperty("border").EnumerateArray().Select(e => e.GetInt32()).ToArray();
    }

    // The mean difference per channel value between two pictures of one size.
    private static double Difference(TextureData a, TextureData b)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return double.MaxValue;
        }
        byte[] pa = a.Pixels!, pb = b.Pixels!;
        long sum = 0;
        for (int i = 0; i < pa.Length; i++)
        {
            sum += Math.Abs(pa[i] - pb[i]);
        }
        return (double)sum / pa.Length;
    }
}
