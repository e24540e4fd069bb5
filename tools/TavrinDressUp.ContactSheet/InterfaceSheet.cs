/*
 * Draws two PNG contact sheets through an InterfaceCanvas: whole screens side by side, and single
 * pictures in cells. Both writers work in two passes. The first places the boxes in rows from left
 * to right, and the second draws into a bitmap whose size comes from those boxes. The canvas can
 * therefore be given to the InterfaceCanvas only between the passes, and both passes must compute
 * the same sizes or drawings leave their boxes. The sheets end alike, with SheetLayout.Save and a
 * console line for pictures that were not built.
 */
using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// The interface contact sheets: the screens and popups composed from the built pictures at
/// window size (half the design canvas), and every interface picture on the background it is
/// shown on, at full and at half size, the stretching ones also stretched to the size they are
/// used at.
/// </summary>
public static class InterfaceSheet
{
    /// <summary>
    /// Serves both as the window's scale and as the step from a picture's first copy to its smaller
    /// one, so changing it also makes the "half" wording in titles and captions untrue.
    /// </summary>
    private const float SCALE = 0.5f;
    private const int GAP = 16;
    private const int CAPTION = 30;
    /// <summary>
    /// The right edge a row may reach before it wraps. A box wider than this still gets a row of
    /// its own, and the sheet grows to fit it.
    /// </summary>
    private const int ROW_WIDTH = 2800;

    // A picture taller than this (the full-screen backdrop) is shown at half and a quarter instead.
    private const int LARGE = 1000;

    private static readonly SKColor startBack = new(0xFF, 0xE9, 0xD6);
    private static readonly SKColor popupBack = new(0xFF, 0xF8, 0xEE);
    private static readonly SKColor panelBack = new(255, 246, 238);
    private static readonly SKColor stageBack = new(0xE4, 0xF4, 0xFF);
    private static readonly SKColor ink = new(0x4B, 0x19, 0x1E);

    /// <summary>The sizes the game stretches its stretching pictures to, by picture (its normal state).</summary>
    private static readonly Dictionary<string, (int Width, int Height)> stretchedTo = new(StringComparer.Ordinal)
    {
        ["UI/popup_panel"] = (880, 620),
        ["UI/btn_ok_n"] = (560, 130),
        ["UI/btn_ok_p"] = (340, 140),
        ["UI/btn_cancel_n"] = (340, 140),
        ["UI/btn_cancel_p"] = (560, 130),
        ["UI/progress_bg"] = (640, 64),
        ["UI/setting_row_bg"] = (800, 150),
        ["UI/list_bg"] = (760, 880),
        ["UI/btn_language_n"] = (580, 110),
        ["UI/btn_language_p"] = (580, 110),
        ["UI/lang_row_selected"] = (700, 116),
        ["UI/slot_bg_n"] = (300, 420),
        ["UI/slot_bg_s"] = (300, 420),
        ["UI/item_cell_frame"] = (220, 220),
        ["UI/kind_strip_bg"] = (1080, 170),
        ["UI/item_grid_bg"] = (1080, 720),
        ["UI/secret_bar_bg"] = (260, 40),
    };

    /// <summary>
    /// The drawCat callback is used by the two sketch screens only. The file path comes back
    /// unchanged so the caller can list what was written.
    /// </summary>
    public static string WriteScreens(string file, string assets, SKTypeface typeface, Action<SKCanvas> drawCat)
    {
        // The lambdas below only capture ui. They run in the drawing loop, after ui.Canvas is set,
        // so none may be called earlier.
        using var ui = new InterfaceCanvas(assets);
        (string Caption, float Width, Action Draw)[] screens =
        [
            ("Start screen", InterfaceScreens.WIDTH, () => InterfaceScreens.Start(ui, InterfaceScreens.WIDTH)),
            ("Alert (OK pressed), loading, progress", InterfaceScreens.WIDTH, () => InterfaceScreens.Alert(ui)),
            ("Settings", InterfaceScreens.WIDTH, () => InterfaceScreens.Settings(ui, languageList: false)),
            ("Settings: the language list", InterfaceScreens.WIDTH, () => InterfaceScreens.Settings(ui, languageList: true)),
            ("Text style (pink, M)", InterfaceScreens.WIDTH, () => InterfaceScreens.TextStyle(ui)),
            ("More games", InterfaceScreens.WIDTH, () => InterfaceScreens.MoreGames(ui)),
            ("Main screen sketch: tools, secret, trash, panel", InterfaceScreens.WIDTH, () => InterfaceScreens.MainSketch(ui, drawCat)),
            ("Slots sketch, empty list", InterfaceScreens.WIDTH, () => InterfaceScreens.Slots(ui, drawCat)),
            ("Start screen in a square window (stretched backdrop)", InterfaceScreens.HEIGHT, () => InterfaceScreens.Start(ui, InterfaceScreens.HEIGHT)),
        ];
        // Runs parallel to screens: entry i holds the sheet position and the scaled width of
        // screen i.
        var places = new List<(float X, float Y, float Width)>();
        // The row height is fixed because the screens share one height and differ only in width.
        float x = GAP, y = 50, rowHeight = InterfaceScreens.HEIGHT * SCALE + CAPTION;
        foreach (var screen in screens)
        {
            float w = screen.Width * SCALE;
            // For 540 wide screens x runs 16, 572, 1128, 1684, 2240. The fifth ends at 2780 and
            // fits, and a sixth would end at 3336 and wraps. Testing x > GAP keeps the first
            // screen of a row from wrapping, which would leave an empty row.
            if (x + w > ROW_WIDTH && x > GAP)
            {
                x = GAP;
                y += rowHeight + GAP;
            }
            places.Add((x, y, w));
            x += w + GAP;
        }
        // The widest row need not be the last one, so the width comes from the furthest right
        // edge.
        int width = (int)places.Max(p => p.X + p.Width) + GAP;
        int height = (int)(places.Max(p => p.Y) + rowHeight + GAP);
        using var sheet = new SKBitmap(width, height);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(SKColors.White);
        using var font = new SKFont(typeface, 22);
        using var paint = new SKPaint { Color = ink, IsAntialias = true };
        canvas.DrawText("Interface screens at window size (540 x 960), drawn from the built pictures", GAP, 32, SKTextAlign.Left, font, paint);
        ui.Canvas = canvas;
        for (int i = 0; i < screens.Length; i++)
        {
            (float px, float py, float pw) = places[i];
            canvas.Save();
            // The clip is set in sheet coordinates, before the move and the scaling, and keeps
            // drawing that overruns a screen off its neighbours.
            canvas.ClipRect(SKRect.Create(px, py, pw, InterfaceScreens.HEIGHT * SCALE));
            canvas.Translate(px, py);
            canvas.Scale(SCALE);
            screens[i].Draw();
            // Restoring first puts the caption back in sheet coordinates, at its own font size and
            // outside the clip.
            canvas.Restore();
            canvas.DrawText(screens[i].Caption, px + 4, py + InterfaceScreens.HEIGHT * SCALE + 24, SKTextAlign.Left, font, paint);
        }
        SheetLayout.Save(sheet, file);
        Report(file, ui);
        return file;
    }

    public static string WritePictures(string file, string assets, SKTypeface typeface)
    {
        using var ui = new InterfaceCanvas(assets);
        // Turns each file into the name used as key in stretchedTo: assets/UI/btn_ok_n.png becomes
        // UI/btn_ok_n, with the four characters of ".png" cut and forward slashes on every system.
        // A folder that does not exist is passed over. Sorting by Home first puts pictures with
        // the same background next to each other.
        var paths = new[] { "UI", "MoreGames" }
            .Select(f => Path.Combine(assets, f)).Where(Directory.Exists)
            .SelectMany(f => Directory.GetFiles(f, "*.png", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(assets, f)[..^4].Replace('\\', '/'))
            .OrderBy(Home).ThenBy(p => p, StringComparer.Ordinal).ToList();
        using var font = new SKFont(typeface, 20);
        var cells = new List<(string Path, SKRect Box)>();
        // Unlike the screens, cells differ in height, so rowHeight grows to the tallest cell of
        // the row and starts again at 0 after a wrap.
        float x = GAP, y = 50, rowHeight = 0;
        foreach (string path in paths)
        {
            InterfacePicture picture = ui.Picture(path)!;
            float first = FirstScale(picture);
            (int sw, int sh) = stretchedTo.TryGetValue(path, out var s) ? s : (0, 0);
            // The factor 1.5 is the first copy plus its half, and the gaps match the steps that
            // left takes when drawing. For UI/popup_panel the stretched copy adds 880 * 0.5 + 16 =
            // 456. A small picture's cell is widened until its caption fits.
            float w = Math.Max(picture.Width * first * 1.5f + GAP + (sw > 0 ? sw * SCALE + GAP : 0) + 2 * GAP, font.MeasureText(Caption(path, picture)) + 8);
            float h = Math.Max(picture.Height * first, sh * SCALE) + 2 * GAP + CAPTION;
            if (x + w > ROW_WIDTH && x > GAP)
            {
                x = GAP;
                y += rowHeight + GAP;
                rowHeight = 0;
            }
            cells.Add((path, SKRect.Create(x, y, w, h)));
            x += w + GAP;
            rowHeight = Math.Max(rowHeight, h);
        }
        int width = (int)cells.Max(c => c.Box.Right) + GAP;
        int height = (int)cells.Max(c => c.Box.Bottom) + GAP;
        using var sheet = new SKBitmap(width, height);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(SKColors.White);
        using var paint = new SKPaint { Color = ink, IsAntialias = true };
        canvas.DrawText("Every interface picture on its screen's background: full size, half size, and stretched to its size in use (at half)", GAP, 32, SKTextAlign.Left, font, paint);
        ui.Canvas = canvas;
        foreach ((string path, SKRect box) in cells)
        {
            InterfacePicture picture = ui.Picture(path)!;
            // The background stops above the caption strip, so the caption stands on white.
            ui.Fill(SKRect.Create(box.Left, box.Top, box.Width, box.Height - CAPTION), Background(path));
            float left = box.Left + GAP, top = box.Top + GAP;
            // The middle of the coloured area. The copies are centred on it, whatever their
            // heights.
            float mid = top + (box.Height - CAPTION - 2 * GAP) / 2;
            float first = FirstScale(picture);
            // Draw is given the centre of the picture, hence half the width added to left.
            ui.Draw(path, left + picture.Width * first / 2, mid, picture.Width * first, picture.Height * first, scaleOnly: true);
            left += picture.Width * first + GAP;
            ui.Draw(path, left + picture.Width * first * SCALE / 2, mid, picture.Width * first * SCALE, picture.Height * first * SCALE, scaleOnly: true);
            left += picture.Width * first * SCALE + GAP;
            if (stretchedTo.TryGetValue(path, out var size))
            {
                // The size in use is passed whole and the canvas does the halving, so the picture
                // is stretched as in the game and then shrunk. With the origin moved to (left,
                // mid), popup_panel is centred at 440 in design units and covers 440 sheet pixels
                // from left.
                canvas.Save();
                canvas.Translate(left, mid);
                canvas.Scale(SCALE);
                ui.Draw(path, size.Width / 2f, 0, size.Width, size.Height);
                canvas.Restore();
            }
            canvas.DrawText(Caption(path, picture), box.Left + 2, box.Bottom - 8, SKTextAlign.Left, font, paint);
        }
        SheetLayout.Save(sheet, file);
        Report(file, ui);
        return file;
    }

    /// <summary>
    /// Only the height decides: 1000 stays at full size, while 1920 gives copies 960 and 480 high.
    /// Measuring and drawing both rely on it.
    /// </summary>
    private static float FirstScale(InterfacePicture picture) => picture.Height > LARGE ? SCALE : 1f;

    /// <summary>
    /// Also measured for the cell width, so the text must be the same in both passes.
    /// </summary>
    private static string Caption(string path, InterfacePicture picture)
    {
        string border = picture.Border is { } b ? $", stretches, border {string.Join(' ', b)}" : "";
        string shown = picture.Height > LARGE ? " (half, quarter)" : "";
        return $"{path} {picture.Width}x{picture.Height}{border}{shown}";
    }

    // Which screen a picture belongs to, for the order of the sheet and its background.
    private static int Home(string path)
    {
        // Only the file name counts, not its folder. Without a slash LastIndexOf gives -1 and the
        // whole path is kept.
        string name = path[(path.LastIndexOf('/') + 1)..];
        if (name.StartsWith("intro_", StringComparison.Ordinal) || name.StartsWith("btn_start", StringComparison.Ordinal) || name.StartsWith("btn_more_games", StringComparison.Ordinal))
        {
            return 0;
        }
        if (name.StartsWith("tool_", StringComparison.Ordinal) || name.StartsWith("item_", StringComparison.Ordinal) || name.StartsWith("kind_", StringComparison.Ordinal)
            || name.StartsWith("slot_", StringComparison.Ordinal) || name.StartsWith("secret_", StringComparison.Ordinal) || name.StartsWith("empty_", StringComparison.Ordinal))
        {
            return 2;
        }
        // Names that match no prefix land on 1, the popups: btn_ok_n does, while btn_start names
        // were taken above. A new picture for another screen needs its prefix added here.
        return name.StartsWith("trash_", StringComparison.Ordinal) ? 3 : 1;
    }

    /// <summary>
    /// The last arm takes Home's 1.
    /// </summary>
    private static SKColor Background(string path) => Home(path) switch
    {
        0 => startBack,
        2 => panelBack,
        3 => stageBack,
        _ => popupBack,
    };

    /// <summary>
    /// Prints nothing when no picture is missing. The sheet is saved before this, so a missing
    /// picture does not stop it.
    /// </summary>
    private static void Report(string file, InterfaceCanvas ui)
    {
        if (ui.Missing.Count > 0)
        {
            Console.Out.WriteLine($"{Path.GetFileName(file)}: not built: {string.Join(", ", ui.Missing)}");
        }
    }
}
