using TavrinDressUp.Layout;

namespace TavrinDressUp.Tests.Acceptance;

/// <summary>
/// Where things are in the 540×960 window: the layout's design units of the 1080×1920 canvas,
/// halved, with y counted down from the window's top. Each point was checked on a screenshot.
/// </summary>
internal static class ScreenMap
{
    public const int WIDTH = 540;
    public const int HEIGHT = 960;

    /// <summary>The start screen's start button.</summary>
    public static readonly (int X, int Y) startButton = (270, 800);

    // ---- the bottom panel: 770 units tall, the kind strip (210) over the item grid (560) ----

    private const float SCALE = 0.5f;
    private static readonly int panelTop = HEIGHT - (int)(MainScreenLayouts.BOTTOM_HEIGHT * SCALE);

    /// <summary>
    /// The stage above the bottom panel, between the two tool columns (the left one holds the GIF
    /// tool, which pulses all the time, so it never stands still in a picture).
    /// </summary>
    public static readonly Support.PixelBox stage = new(92, 0, WIDTH - 2 * 92, panelTop);

    /// <summary>The item grid under the kind strip.</summary>
    public static readonly Support.PixelBox itemGrid = new(0, panelTop + (int)(MainScreenLayouts.KIND_STRIP_HEIGHT * SCALE), WIDTH, HEIGHT - panelTop - (int)(MainScreenLayouts.KIND_STRIP_HEIGHT * SCALE));

    /// <summary>
    /// The dark top edge of the bottom panel at the window's left, beside where popup panels
    /// reach, and the stage just above it: only the main screen has that edge, veiled or not.
    /// </summary>
    public static readonly Support.PixelBox panelEdge = new(0, panelTop + 2, 40, 2);
    public static readonly Support.PixelBox abovePanelEdge = new(0, panelTop - 9, 40, 4);

    /// <summary>A band at the window's top that no popup panel covers: only a popup's veil darkens it.</summary>
    public static readonly Support.PixelBox veilProbe = new(0, 0, 440, 60);

    public static readonly int stripY = panelTop + (int)(MainScreenLayouts.KIND_STRIP_HEIGHT * SCALE / 2);

    /// <summary>One drag moves the strip this far left or right (the strip follows the pointer one to one).</summary>
    public const int STRIP_STEP = 460;

    /// <summary>The strip's pages: shifted 0, one and two steps left, and at its far end.</summary>
    public const int STRIP_PAGES = 4;

    /// <summary>How far left the strip is on a page, in pixels; the last page is its far end.</summary>
    public static int StripOffset(int page, int kindCount)
    {
        float contentWidth = (2 * 24 + kindCount * MainScreenLayouts.KIND_CELL_SIZE + (kindCount - 1) * MainScreenLayouts.KIND_SPACING) * SCALE;
        int end = (int)MathF.Round(contentWidth) - WIDTH;
        return page >= STRIP_PAGES - 1 ? end : Math.Min(end, page * STRIP_STEP);
    }

    /// <summary>Where the kind cell at this index is with the strip at this offset; null when it is not on screen enough to tap.</summary>
    public static (int X, int Y)? KindCell(int index, int offset)
    {
        float pitch = (MainScreenLayouts.KIND_CELL_SIZE + MainScreenLayouts.KIND_SPACING) * SCALE;
        int x = (int)MathF.Round((24 + MainScreenLayouts.KIND_CELL_SIZE / 2) * SCALE + index * pitch) - offset;
        if (x < 20 || x > WIDTH - 20)
        {
            return null;
        }
        return (Math.Clamp(x, 35, WIDTH - 35), stripY);
    }

    /// <summary>The area of a kind cell, for telling its icons apart.</summary>
    public static Support.PixelBox KindCellBox((int X, int Y) cell) => new(Math.Max(0, cell.X - 35), cell.Y - 35, 70, 70);

    /// <summary>An item cell of the grid: four a row, a short row centred.</summary>
    public static (int X, int Y) ItemCell(int index, int count)
    {
        const int perRow = 4;
        float pitch = (MainScreenLayouts.ITEM_CELL_SIZE + MainScreenLayouts.ITEM_SPACING) * SCALE;
        int row = index / perRow;
        int inRow = Math.Min(perRow, count - row * perRow);
        float x = WIDTH / 2f + (index % perRow - (inRow - 1) / 2f) * pitch;
        float y = itemGrid.Y + (MainScreenLayouts.ITEM_PADDING + MainScreenLayouts.ITEM_CELL_SIZE / 2) * SCALE + row * pitch;
        return ((int)MathF.Round(x), (int)MathF.Round(y));
    }

    // ---- the right-hand tools (bottom up: panel, trash kind, reset, slots, full screen, settings) ----

    public static readonly (int X, int Y) resetTool = (490, 357);
    public static readonly (int X, int Y) slotsTool = (490, 273);
    public static readonly (int X, int Y) settingsTool = (490, 105);

    // The left-hand column of the open-panel menu, from the bottom: share, save picture, GIF.
    public static readonly (int X, int Y) savePictureTool = (50, 441);
    public static readonly (int X, int Y) saveGifTool = (50, 357);

    /// <summary>Where the trash bin shows while a part is dragged: over the kind strip's middle.</summary>
    public static readonly (int X, int Y) bin = (270, 640);

    // ---- alerts: OK right of Cancel, or alone in the middle ----

    public static readonly (int X, int Y) okOfTwo = (365, 547);
    public static readonly (int X, int Y) cancelOfTwo = (175, 547);
    public static readonly (int X, int Y) okAlone = (270, 547);

    // ---- the text style popup ----

    /// <summary>Colour index 0 to 11: two rows of six.</summary>
    public static (int X, int Y) TextColor(int index) => (95 + index % 6 * 70, 375 + index / 6 * 70);

    public static readonly (int X, int Y) textSizeMedium = (357, 538);
    public static readonly (int X, int Y) textBoldSwitch = (407, 628);
    public static readonly (int X, int Y) textStyleClose = (460, 289);

    // ---- the slot strip ----

    public static (int X, int Y) SlotCard(int position) => (97 + (position - 1) * 173, 765);

    public static (int X, int Y) SlotDelete(int position) => (160 + (position - 1) * 173, 675);

    public static readonly (int X, int Y) slotSave = (104, 920);
    public static readonly (int X, int Y) slotWear = (270, 920);
    public static readonly (int X, int Y) slotStripClose = (500, 612);

    // ---- the settings popup ----

    public static readonly (int X, int Y) musicSwitch = (407, 322);
    public static readonly (int X, int Y) effectsSwitch = (407, 412);
    public static readonly (int X, int Y) animationSwitch = (407, 502);
    public static readonly (int X, int Y) languageButton = (310, 593);

    /// <summary>The language list, in its order: English, 한국어, 日本語, …</summary>
    public static (int X, int Y) LanguageRow(int index) => (270, 295 + index * 62);
}
