/*
 * Composes mock screens by painting pictures and labels in order through an InterfaceCanvas, whose
 * Canvas the caller must set first. Later calls cover earlier ones, so a popup method first draws
 * a whole screen (Start, or MainSketch for Slots), lays the dim colour over it and then adds its
 * own panel. Panel and LeftLabel hold what the popups share. Positions are mostly centres, not
 * corners, because Draw, Fit and Sprite centre on the point they are given.
 */
using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// The screens and popups drawn from the built interface pictures, at the places and sizes the
/// game's layouts give them (design pixels of the 1080 x 1920 canvas), with their labels in the
/// game's font: what a player sees, to judge the pictures together.
/// </summary>
public static class InterfaceScreens
{
    public const float WIDTH = 1080;
    public const float HEIGHT = 1920;

    private static readonly SKColor ink = new(0x4B, 0x19, 0x1E);
    private static readonly SKColor dim = new(0x2A, 0x10, 0x14, 150);
    private static readonly SKColor pink = new(215, 68, 140);

    /// <summary>The text colours, in the order of the game's table.</summary>
    private static readonly SKColor[] textColours =
    [
        new(75, 25, 30), new(255, 255, 255), new(215, 68, 140), new(255, 84, 84), new(255, 120, 25), new(255, 203, 23),
        new(182, 250, 55), new(80, 225, 60), new(60, 235, 220), new(70, 200, 255), new(110, 120, 250), new(200, 101, 244),
    ];

    /// <summary>The start screen in a canvas as wide as the window makes it (1080 in the default window).</summary>
    public static void Start(InterfaceCanvas ui, float width, bool morePressed = false)
    {
        // Title, cat and start button follow the middle of the given width, while the button below
        // keeps its distance from the right edge: at 1080 its centre is at 970.
        float mid = width / 2;
        ui.Draw("UI/intro_bg", mid, HEIGHT / 2, width, HEIGHT);
        ui.Fit("UI/intro_title", mid, 360, 940, 420);
        ui.Fit("UI/intro_cat", mid, 1000, 760, 760);
        ui.Draw("UI/btn_start_n", mid, 1620, 520, 180);
        ui.Draw(morePressed ? "UI/btn_more_games_p" : "UI/btn_more_games_n", width - 110, 110, 150, 150);
    }

    public static void Alert(InterfaceCanvas ui)
    {
        Start(ui, WIDTH);
        ui.Fill(SKRect.Create(0, 0, WIDTH, HEIGHT), dim);
        ui.Draw("UI/popup_panel", 540, 920, 880, 620);
        ui.Label("Save this outfit to slot 2?", 540, 780, 54, ink);
        ui.Label("It replaces the one there.", 540, 850, 54, ink);
        ui.Draw("UI/btn_cancel_n", 350, 1095, 340, 140);
        ui.Label("Cancel", 350, 1095, 56, ink);
        ui.Draw("UI/btn_ok_p", 730, 1095, 340, 140);
        ui.Label("OK", 730, 1095, 56, ink);
        ui.Fit("UI/loading_paw", 540, 1500, 180, 180);
        ui.Draw("UI/progress_bg", 540, 1720, 640, 64);
        // The fill is inset by 8 on all sides of the 640 x 64 bar: it runs from 228 to 852 inside
        // 220 to 860. The fraction reveals 0.62 * 624, about 387 pixels.
        ui.Filled("UI/progress_fill", SKRect.Create(540 - 312, 1720 - 24, 624, 48), 0.62f);
    }

    public static void Settings(InterfaceCanvas ui, bool languageList)
    {
        Start(ui, WIDTH);
        ui.Fill(SKRect.Create(0, 0, WIDTH, HEIGHT), dim);
        Panel(ui, 920, 1180, "Settings");
        (string On, string Off, string Label, bool IsOn)[] rows =
        [
            ("UI/icon_bgm_on", "UI/icon_bgm_off", "Music", true),
            ("UI/icon_effect_on", "UI/icon_effect_off", "Sound effects", false),
            ("UI/icon_sway_on", "UI/icon_sway_off", "Head sway", true),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 150 tall and step by 180, so their centres fall at 645, 825 and 1005 with
            // gaps of 30.
            float y = 645 + 180 * i;
            ui.Draw("UI/setting_row_bg", 540, y, 800, 150);
            ui.Fit(rows[i].IsOn ? rows[i].On : rows[i].Off, 235, y, 120, 120);
            LeftLabel(ui, rows[i].Label, 320, y, 52);
            ui.Fit(rows[i].IsOn ? "UI/switch_on" : "UI/switch_off", 815, y, 190, 96);
        }
        // Three steps of 180 below the first row, so this is the fourth row, at 1185. It must move
        // if a row is added above.
        float languageY = 645 + 540;
        ui.Draw("UI/setting_row_bg", 540, languageY, 800, 150);
        ui.Fit("UI/icon_language", 235, languageY, 120, 120);
        ui.Draw("UI/btn_language_n", 620, languageY, 580, 110);
        ui.Label("English", 590, languageY, 52, ink);
        ui.Fit("UI/icon_dropdown", 855, languageY, 48, 48);
        ui.Draw("UI/btn_cancel_n", 540, 1430, 560, 130);
        ui.Label("Terms of Service", 540, 1430, 47.6f, ink);
        if (!languageList)
        {
            return;
        }
        // The same panel picture at the panel's own place and size, tinted with the translucent
        // dim colour, darkens the popup in its own shape, under the list.
        ui.Draw("UI/popup_panel", 540, 960, 920, 1180, dim);
        string[] names = ["English", "한국어", "日本語", "Português", "Русский", "Español", "繁體中文"];
        // Rows of 116 with gaps of 8, and 30 of padding above and below: 7 * 116 + 6 * 8 + 60 =
        // 920.
        float boxHeight = names.Length * 116 + (names.Length - 1) * 8 + 60;
        ui.Draw("UI/list_bg", 540, 960, 760, boxHeight);
        for (int i = 0; i < names.Length; i++)
        {
            // From the box's top, past the padding and half a row, then 124 a row (116 + 8). The
            // first centre is 960 - 460 + 30 + 58 = 588 and the seventh 1332, whose row ends 30
            // above the box's foot.
            float y = 960 - boxHeight / 2 + 30 + 58 + i * 124;
            if (i == 0)
            {
                ui.Draw("UI/lang_row_selected", 540, y, 700, 116);
            }
            ui.Label(names[i], 540, y, 54, i == 0 ? pink : ink);
        }
    }

    public static void TextStyle(InterfaceCanvas ui)
    {
        Start(ui, WIDTH);
        ui.Fill(SKRect.Create(0, 0, WIDTH, HEIGHT), dim);
        Panel(ui, 920, 920, "Text style");
        for (int i = 0; i < textColours.Length; i++)
        {
            // Six swatches to a row, 140 apart: index 5 is at x 890, and index 6 goes back to x
            // 190 with y moving from 750 to 890.
            float x = 130 + 60 + i % 6 * 140, y = 690 + 60 + i / 6 * 140;
            // The swatch's colour comes from its picture; the table gives only the count, so
            // another entry would ask for a file numbered 013. The third is shown pressed.
            ui.Fit($"UI/txt_color_{i + 1:000}_{(i == 2 ? "p" : "n")}", x, y, 120, 120);
        }
        ui.Draw("UI/setting_row_bg", 540, 1075, 800, 150);
        LeftLabel(ui, "Size", 190, 1075, 52);
        (string Path, string Letter, float X)[] sizes = [("UI/txt_size_s_off", "S", 585), ("UI/txt_size_m_on", "M", 715), ("UI/txt_size_l_off", "L", 845)];
        foreach ((string path, string letter, float x) in sizes)
        {
            ui.Draw(path, x, 1075, 130, 100);
            ui.Label(letter, x, 1075, 48, ink);
        }
        ui.Draw("UI/setting_row_bg", 540, 1255, 800, 150);
        LeftLabel(ui, "Bold", 190, 1255, 52);
        ui.Fit("UI/switch_off", 815, 1255, 190, 96);
    }

    public static void MoreGames(InterfaceCanvas ui)
    {
        Start(ui, WIDTH, morePressed: true);
        ui.Fill(SKRect.Create(0, 0, WIDTH, HEIGHT), dim);
        Panel(ui, 920, 1560, "More games");
        // The centre is written as top plus half the height, so the list runs from 360 to 1480.
        ui.Draw("UI/list_bg", 540, 360 + 560, 840, 1120);
        for (int i = 0; i < 3; i++)
        {
            // Cards are 340 tall and step by 360, centred at 550, 910 and 1270, which leaves 20
            // between them.
            ui.Draw($"MoreGames/more_game_{i + 1:00}", 540, 380 + 170 + i * 360, 800, 340);
        }
        ui.Draw("UI/btn_ok_n", 540, 1610, 480, 140);
        ui.Label("OK", 540, 1610, 56, ink);
    }

    /// <summary>
    /// A sketch of the main screen with the pieces drawn for it: the stage with the cat, the
    /// right-hand tool column as the main screen lays it out (150 each, the panel's tab at its
    /// foot), the other tools on the left, the secret gift, the trash bin while a part is over
    /// it, and the bottom panel (210 of kind strip over 560 of item grid).
    /// </summary>
    public static void MainSketch(InterfaceCanvas ui, Action<SKCanvas> drawCat)
    {
        using (var sky = new SKPaint())
        {
            // Clamp keeps the last colour below y 1150, where the gradient ends and the bottom
            // panel begins.
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1150), [new SKColor(0xD9, 0xF0, 0xFF), new SKColor(0xFF, 0xF1, 0xF4)], SKShaderTileMode.Clamp);
            ui.Canvas!.DrawRect(SKRect.Create(0, 0, WIDTH, HEIGHT), sky);
        }
        ui.Canvas!.Save();
        // Moves the cat up by 300, so design y 1450 falls on the panel's top edge at 1150. The
        // strip and grid are drawn later, over whatever reaches lower.
        ui.Canvas.Translate(0, -300);
        drawCat(ui.Canvas);
        ui.Canvas.Restore();
        const float panelTop = 1150, tool = 150, step = 168;
        string[] right = ["panel_down", "trash_kind", "reset", "fullscreen", "settings", "more_games"];
        for (int i = 0; i < right.Length; i++)
        {
            // The column is built upwards from its foot: index 0 is centred at (981, 1051) and
            // each next one 168 higher, up to 211 for the sixth.
            ui.Fit($"UI/tool_{right[i]}_{(i == 2 ? "p" : "n")}", WIDTH - 24 - tool / 2, panelTop - 24 - tool / 2 - i * step, tool, tool);
        }
        string[] left = ["slots", "share", "gif", "save_picture"];
        for (int i = 0; i < left.Length; i++)
        {
            ui.Fit($"UI/tool_{left[i]}_n", 24 + tool / 2, panelTop - 24 - tool / 2 - i * step, tool, tool);
        }
        ui.Fit("UI/secret_glow", 100, 150, 220, 220);
        ui.Fit("UI/secret_button_n", 100, 150, 160, 160);
        ui.Draw("UI/secret_bar_bg", 230, 270, 260, 40);
        // The fill is inset by 6 within the 260 x 40 bar, from 106 to 354 across; 0.45 of 248
        // reveals about 112.
        ui.Filled("UI/secret_bar_fill", SKRect.Create(230 - 124, 270 - 14, 248, 28), 0.45f);
        ui.Fit("UI/trash_s", 540, panelTop - 130, 240, 240);

        ui.Draw("UI/kind_strip_bg", 540, panelTop + 105, WIDTH, 210);
        string[] kinds = ["kind_cat", "kind_eye", "kind_mouth", "kind_hat", "kind_top", "kind_bottom"];
        for (int i = 0; i < kinds.Length; i++)
        {
            // Centres start at 107 and step by 184, so the sixth is at 1027 and its 170 square is
            // cut by the screen's right edge. The second is shown pressed.
            ui.Sprite("Sheets/kind", kinds[i] + (i == 1 ? "_p" : "_n"), 22 + 85 + i * 184, panelTop + 108, 170);
        }
        ui.Draw("UI/item_grid_bg", 540, panelTop + 210 + 280, WIDTH, 560);
        for (int i = 0; i < 8; i++)
        {
            // Cells of 236 with gaps of 20, four to a row: x runs from 140 to 908, and the two
            // rows are centred at y 1500 and 1756.
            float x = 22 + 118 + i % 4 * 256, y = panelTop + 210 + 22 + 118 + i / 4 * 256;
            ui.Draw("UI/item_cell_frame", x, y, 236, 236);
            if (i == 0)
            {
                ui.Fit("UI/item_txt01_n", x, y, 160, 160);
            }
            else if (i == 1)
            {
                ui.Fit("UI/item_txt02_003_p", x, y, 160, 160);
            }
            else
            {
                // The first two cells hold text items, so the numbering starts at 0001 in the
                // third cell and ends at 0006 in the eighth.
                ui.Sprite("Sheets/item", $"item_03_{i - 1:0000}", x, y, 128);
            }
        }
    }

    /// <summary>The slots popup: three outfit cards (the second selected, the third empty) and the empty list's picture.</summary>
    public static void Slots(InterfaceCanvas ui, Action<SKCanvas> drawCat)
    {
        MainSketch(ui, drawCat);
        ui.Fill(SKRect.Create(0, 0, WIDTH, HEIGHT), dim);
        Panel(ui, 1000, 1200, "Saved outfits");
        for (int i = 0; i < 3; i++)
        {
            // Cards 300 wide are centred at 220, 540 and 860, leaving 20 between them.
            float x = 540 + (i - 1) * 320, y = 740;
            ui.Draw(i == 1 ? "UI/slot_bg_s" : "UI/slot_bg_n", x, y, 300, 420);
            if (i < 2)
            {
                ui.Canvas!.Save();
                // The clip is set before the scaling, so it is in screen pixels and stays 10
                // inside the card on each side.
                ui.Canvas.ClipRect(SKRect.Create(x - 140, y - 200, 280, 400));
                ui.Canvas.Translate(x, y + 40);
                ui.Canvas.Scale(0.36f);
                // With the two calls above, design point (540, 1000) lands 40 below the card's
                // centre. At 0.36 the 280 of the clip shows about 778 design pixels across.
                ui.Canvas.Translate(-540, -1000);
                drawCat(ui.Canvas);
                ui.Canvas.Restore();
            }
            else
            {
                ui.Fit("UI/slot_empty", x, y, 160, 160);
            }
            ui.Draw(i == 1 ? "UI/slot_badge_s" : "UI/slot_badge_n", x - 110, y - 170, 96, 72);
            ui.Label((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x - 110, y - 172, 48, ink);
        }
        ui.Draw("UI/list_bg", 540, 1260, 880, 420);
        ui.Fit("UI/empty_list", 540, 1250, 300, 300);
    }

    private static void Panel(InterfaceCanvas ui, float width, float height, string title)
    {
        // The panel is centred on the screen's middle, 960, so the title and close button are
        // placed from its top. A height of 1180 gives a top of 370, a title centre at 475 and a
        // button centre at 450.
        float top = 960 - height / 2;
        ui.Draw("UI/popup_panel", 540, 960, width, height);
        ui.Label(title, 540, top + 50 + 55, 72, ink);
        ui.Draw("UI/btn_close_n", 540 + width / 2 - 80, top + 80, 110, 110);
    }

    /// <summary>
    /// Here x is the text's left edge, but y is still its middle, since Label centres the measured
    /// bounds on it; a label can therefore share its row's y.
    /// </summary>
    private static void LeftLabel(InterfaceCanvas ui, string text, float left, float y, float size) =>
        ui.Label(text, left, y, size, ink, SKTextAlign.Left);
}
