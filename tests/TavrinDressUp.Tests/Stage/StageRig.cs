using System.Globalization;
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Text;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Catalog;

namespace TavrinDressUp.Tests.Stage;

/// <summary>
/// The stage as the main scene builds it, over a prepared copy of the shipped catalog, in a
/// 540×960 headless window (50 pixels per world unit, world (0, 0) in the middle) with the
/// bottom panel open. The cat wears the initial outfit. The main screen is stood in for by a
/// recorder of messages and kind refreshes, and three plain objects for the kind strip.
/// </summary>
internal sealed class StageRig : IDisposable
{
    public const float PIXELS_PER_UNIT = 50f;

    // The panel's travel of 400 screen pixels at 3000 canvas units (1500 pixels) a second.
    public const float BOTTOM_MOVE_Y = 400f;
    public const float TRASH_MOVE_Y = 7f;

    /// <summary>The side, in world units, of the stand-in picture every layer shows unless told otherwise.</summary>
    public const float STAND_IN_SIZE = 1.2f;

    public StageRig(bool isFonts = false, float canvasWidth = 1080, bool isStandInPictures = true)
    {
        Workspace = new CatalogWorkspace().Prepared();
        if (isStandInPictures)
        {
            AddStandInPictures();
        }
        if (isFonts)
        {
            Host.Runtime.Services.Set(FontLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));
        }
        UIInfo.SetCanvasMetrics(1080, 1920, canvasWidth, 1920, 0.5f);
        UIInfo.catMoveY = UIInfo.worldSpaceCanvasScale * 300;
        UIInfo.bottomMoveY = BOTTOM_MOVE_Y;
        UIInfo.trashMoveY = TRASH_MOVE_Y;
        var camera = new GameObject(Host.Runtime, "Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        camera.AddComponent<Camera>();
        Stage = StageLayouts.BuildStage(Host.Runtime);
        Cat.dbManager = Workspace.Db;
        Bg.dbManager = Workspace.Db;
        Cat.mainCanvas = Screen;
        Cat.kindScrollContent = Screen;
        Cat.goKindScrollViewBg = new GameObject(Host.Runtime, "KindScrollViewBg");
        Cat.goKindScrollView = new GameObject(Host.Runtime, "KindScrollView");
        Cat.goButtonUpDown = new GameObject(Host.Runtime, "ButtonUpDown");
        Host.Step();
    }

    public CatalogWorkspace Workspace { get; }

    public HeadlessHost Host => Workspace.Host;

    public StageObjects Stage { get; }

    public Cat Cat => Stage.Cat;

    public Bg Bg => Stage.Bg;

    public Trash Trash => Stage.Trash;

    public MainScreenStandIn Screen { get; } = new();

    public bool IsKindStripShown => Cat.goKindScrollView!.ActiveSelf && Cat.goKindScrollViewBg!.ActiveSelf && Cat.goButtonUpDown!.ActiveSelf;

    /// <summary>An item as the item browser hands it over.</summary>
    public CatPartsItem Item(int kindSeq, int itemSeq) => Workspace.Item(kindSeq, itemSeq);

    /// <summary>A member of a set, as the set hands it over (it need not be listed on its own).</summary>
    public CatPartsItem SetMember(int setKindSeq, int setItemSeq, int memberSeq) =>
        Workspace.Db.GetSetCatPartsItem(Workspace.Item(setKindSeq, setItemSeq)).Single(i => i.seq == memberSeq);

    /// <summary>Wears an item and lets the new parts take their places, their pop on included.</summary>
    public void Wear(CatPartsItem item)
    {
        Cat.AddCatParts(item);
        Host.Step();
        Host.RunSeconds(CatPartsView.POP_SECONDS);
    }

    /// <summary>
    /// Every layer of the catalog shows the same small opaque square, centred on its place: a
    /// part has something to be touched by, as every shipped layer has, without reading the art.
    /// </summary>
    private void AddStandInPictures()
    {
        int side = (int)(STAND_IN_SIZE * Sprite.PIXELS_PER_UNIT);
        var pixels = new byte[side * side * 4];
        Array.Fill(pixels, (byte)255);
        var picture = new Sprite("stand-in", new TextureData(side, side, pixels));
        foreach (object?[] row in Workspace.Sql("SELECT B.CAT_PARTS_SUB_ITEM_SEQ, B.FOLDER_NAME, A.ITEM_NUMBER FROM TB_CAT_PARTS_ITEM A INNER JOIN TB_CAT_PARTS_SUB_ITEM B ON A.CAT_PARTS_KIND_SEQ = B.CAT_PARTS_KIND_SEQ"))
        {
            int number = int.Parse(Convert.ToString(row[2], CultureInfo.InvariantCulture)!, CultureInfo.InvariantCulture);
            Host.Runtime.Resources.Add(CatParts.SpritePath((int)(long)row[0]!, (string?)row[1], number), picture);
        }
    }

    /// <summary>The records of the worn parts of one kind on the cat stage, by group, in creation order.</summary>
    public List<CatParts> Parts(int kindSeq) =>
        Cat.hashtableCatPartsKindGroups[kindSeq].OrderBy(g => g.Key).SelectMany(g => g.Value).Select(Record).ToList();

    public CatParts Part(int kindSeq, int layerSeq) => Parts(kindSeq).Single(p => p.catPartsSubItemSeq == layerSeq);

    public static CatParts Record(GameObject go) => go.GetComponent<CatParts>()!;

    /// <summary>Where a part is on the screen, in pixels from the bottom left.</summary>
    public Vector2 ScreenOf(CatParts part, float offsetX = 0, float offsetY = 0) =>
        Host.ToScreen(part.GameObject.Position + new Vector3(offsetX, offsetY, 0));

    public static Vector2 ScreenOf(Vector2 world) => new(world.X * PIXELS_PER_UNIT + 270, world.Y * PIXELS_PER_UNIT + 480);

    /// <summary>The rows of slot −2 as (group, kind, item, layer, x, y, text), in a fixed order.</summary>
    public List<string> StoredRows() =>
        Workspace.Sql($"SELECT CAT_PARTS_GROUP, CAT_PARTS_KIND_SEQ, CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y, OVER_TEXT FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = {CatInfo.MAIN_CAT_SLOT_SEQ}")
            .Select(r => Row((long)r[0]!, (long)r[1]!, (long)r[2]!, (long)r[3]!, SqlText.ParsePosition((string)r[4]!), SqlText.ParsePosition((string)r[5]!), (string?)r[6] ?? ""))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The same for every part on the two stages, as the store would write them.</summary>
    public List<string> ShownRows()
    {
        var rows = new List<string>();
        foreach (GameObject holder in Cat.GameObject.Children.Concat(Bg.GameObject.Children))
        {
            foreach (GameObject go in holder.Children)
            {
                CatParts p = Record(go);
                float scale = p.catPartsKindType == CatPartsKind.CatPartsKindType.OverlayText ? UIInfo.worldSpaceCanvasScale : 1f;
                rows.Add(Row(p.catPartsGroup, p.catPartsKindSeq, p.catPartsItemSeq, p.catPartsSubItemSeq, p.positionX * scale, p.positionY * scale, p.overText ?? ""));
            }
        }
        return rows.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Slot −2 holds exactly what the stages show.</summary>
    public void AssertStoreIsStage() => Assert.Equal(ShownRows(), StoredRows());

    private static string Row(long group, long kind, long item, long layer, float x, float y, string text) =>
        string.Create(CultureInfo.InvariantCulture, $"g{group} k{kind} i{item} l{layer} ({x:0.000}, {y:0.000}) '{text}'");

    public void Dispose() => Workspace.Dispose();

    /// <summary>The main screen as far as the stage sees it.</summary>
    public sealed class MainScreenStandIn : IMainCanvas, IKindScrollContent
    {
        public List<string> Messages { get; } = new();

        public int Refreshes { get; private set; }

        public void ShowAlertViewWithMessage(string message) => Messages.Add(message);

        /// <summary>What the stand-in says the interface leaves of the stage; nothing by default.</summary>
        public RectF? FreeArea { get; set; }

        public RectF? FreeStageArea() => FreeArea;

        public void RaiseRefreshContent() => Refreshes++;
    }
}
