/*
 * Builds a small stage with a dressed cat, a bottom panel and a camera, then plays a scripted
 * session on it and writes screenshots and a JSON report to the output folder. The constructor
 * prepares the catalog and the scene and ends by queueing the script; nothing plays until
 * OnFrameDrawn is called. Each call lets Advance take steps from the front of one linked list,
 * running finished ones back to back within the same frame. A running step may put new steps at
 * the front, which is how drags get in before the rest. Actions, captures and checks share the
 * current host, the pointer and the report.
 */
using System.Text.Json;
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.StageScene;

/// <summary>
/// The scene and what is done in it, one step after another: each step waits, frame by frame,
/// until what it did has arrived (a pointer event the window passed on, a frame drawn), never
/// for a length of time.
/// </summary>
public sealed class StageScript
{
    /// <summary>A step that has not taken effect after this many frames has failed.</summary>
    public const int MAX_FRAMES_PER_STEP = 600;

    /// <summary>
    /// Each move is a step of its own that waits for its pointer event, so a drag reaches the game
    /// as twelve separate movements and not as one jump.
    /// </summary>
    public const int DRAG_MOVES = 12;

    /// <summary>What the cat is dressed in, over the initial outfit: top, bottom, shoes, the witch hat, glasses, a front decoration.</summary>
    public static readonly (int Kind, int Item)[] outfit = [(8, 8001), (9, 9001), (12, 12001), (11, 11001), (15, 15001), (20, 20001)];

    /// <summary>Where the hat is dragged, in world units from where it is.</summary>
    public static readonly Vector2 hatDrag = new(2.5f, -1.5f);

    private readonly Runtime runtime;
    private readonly string output;
    private readonly DBManager db;
    private readonly StageObjects stage;
    private readonly Camera camera;
    /// <summary>
    /// A linked list because script steps are added at the end while InsertDrag adds at the front.
    /// </summary>
    private readonly LinkedList<SceneStep> steps = new();
    private readonly StageReport report = new();
    private SceneStep? current;
    private int framesInStep;
    /// <summary>
    /// Stays null until the first drag, because finding the window by its title needs the window to
    /// be there.
    /// </summary>
    private XPointer? pointer;
    private bool isDone;

    // The window whose frame a capture step saves.
    private WindowHost? capturing;

    public StageScript(Runtime runtime, string output, string data)
    {
        this.runtime = runtime;
        this.output = output;
        var folders = new AppFolders(data, Path.Combine(data, "pictures"), runtime.Resources.AssetsRoot);
        var prefs = new Preferences(folders.PreferencesPath);
        runtime.Services.Set(folders);
        runtime.Services.Set(prefs);
        PopupLayouts.Register(runtime);
        db = new GameObject(runtime, "DBManager").AddComponent(new DBManager(folders, prefs));
        bool isReady = false;
        // The flag is read straight after the call, so Init has to report before it returns; a
        // later callback would count as a failure here.
        db.Init(ok => isReady = ok);
        if (!isReady)
        {
            throw new InvalidOperationException("The catalog could not be prepared in " + data);
        }

        // The layout metrics, as the start screen measures them on its canvas.
        var screenObject = new GameObject(runtime, "MainCanvas");
        Canvas screen = screenObject.AddComponent<Canvas>();
        screen.FitScreen();
        UIInfo.SetCanvasMetrics(screen.ReferenceResolution.X, screen.ReferenceResolution.Y, screen.RectTransform.Size.X, screen.RectTransform.Size.Y, screenObject.LocalScale.X);
        var cameraObject = new GameObject(runtime, "Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        camera = cameraObject.AddComponent(new Camera { BackgroundColor = new Color(255, 233, 214) });

        // PicturesWorn queries the catalog, so this can only come after the successful Init.
        report.MissingPictures = Placeholders.AddMissing(runtime, PicturesWorn());
        Placeholders.AddMissingBin(runtime, StageLayouts.TRASH_NORMAL, StageLayouts.TRASH_SELECTED);
        stage = StageLayouts.BuildStage(runtime);

        // A bottom panel with a kind strip on top, and the travels the main screen measures from them.
        const float stripHeight = 200;
        // The panel is 200 + 614 - 14 = 800 units tall. The strip takes its top 200 and the
        // browser its bottom 614, so the two overlap by 14 units and leave no gap.
        const float browserHeight = 614;
        Bottom bottom = StageLayouts.BuildBottom(screenObject, stripHeight + browserHeight - 14);
        RectTransform browser = UiStyle.Rect(bottom.GameObject, "ItemScrollView", new Vector2(0.5f, 0), new Vector2(0, browserHeight / 2), new Vector2(1080, browserHeight));
        browser.GameObject.AddComponent<Image>().Color = new Color(255, 246, 238);
        RectTransform stripBg = UiStyle.Rect(bottom.GameObject, "KindScrollViewBg", new Vector2(0.5f, 1), new Vector2(0, -stripHeight / 2), new Vector2(1080, stripHeight));
        stripBg.GameObject.AddComponent<Image>().Color = new Color(250, 210, 190);
        RectTransform strip = UiStyle.Rect(bottom.GameObject, "KindScrollView", new Vector2(0.5f, 1), new Vector2(0, -stripHeight / 2), new Vector2(1080, stripHeight));
        // Centres lie 176 apart, from 100 to 980, so tiles 150 wide span 25 to 1055 and all six
        // fit in the 1080 of the strip.
        for (int i = 0; i < 6; i++)
        {
            // Cells of the kind strip, as plain tiles.
            UiStyle.Rect(strip.GameObject, $"Cell{i}", new Vector2(0, 0.5f), new Vector2(100 + i * 176, 0), new Vector2(150, 150))
                .GameObject.AddComponent<Image>().Color = new Color(255, 255, 255);
        }
        // The strip's position is read a few lines below, so the layout has to be worked out now
        // and not left for a frame.
        runtime.Ui.LayoutAll();
        UIInfo.catMoveY = UIInfo.worldSpaceCanvasScale * 300;
        UIInfo.bottomMoveY = (stripHeight + browserHeight - 14) * UIInfo.canvasResizeScaleY;
        Vector3 stripAt = strip.GameObject.Position;
        // The height of the strip above the camera's lower edge. The camera stands at y 0, so that
        // edge is at minus OrthographicSize: with a size of 5 and the strip at -3, the travel is
        // 2.
        UIInfo.trashMoveY = camera.OrthographicSize + camera.ScreenToWorld(new Vector2(stripAt.X, stripAt.Y)).Y;
        stage.Cat.mainCanvas = new AlertScreen(screenObject);
        stage.Cat.goKindScrollView = strip.GameObject;
        stage.Cat.goKindScrollViewBg = stripBg.GameObject;
        // The panel's up/down button, hidden with the strip while a part is dragged.
        stage.Cat.goButtonUpDown = UiStyle.Rect(bottom.GameObject, "ButtonUpDown", new Vector2(1, 1), new Vector2(-90, 90), new Vector2(120, 120)).GameObject;

        Script();
    }

    /// <summary>Set when the script could not be played to its end.</summary>
    public string? Failure { get; private set; }

    private void Script()
    {
        Wait("settle", 5);
        Do("dress", () =>
        {
            foreach ((int kind, int item) in outfit)
            {
                stage.Cat.AddCatParts(Item(kind, item));
            }
            stage.Cat.AddCatParts(CatInfo.catPartsItemOverlayText!);
        });
        Wait("dressed", 10);
        Capture("dressed");
        // The hat is looked up when the step begins, not when it is queued, because it is only
        // there once the dress step has run.
        Do("hat", () =>
        {
            CatParts hat = Hat();
            report.HatBefore = [hat.GameObject.Position.X, hat.GameObject.Position.Y];
            report.HatScreenBefore = WindowPoint(hat.GameObject.Position);
            Vector3 grip = Grip(hat);
            // The drag goes in ahead of the "hat moved" wait, so that wait and the capture after
            // it see the finished drag.
            InsertDrag(grip, grip + new Vector3(hatDrag, 0), null);
        });
        Wait("hat moved", 5);
        Capture("dragged");
        Do("glasses", () =>
        {
            CatParts glasses = stage.Cat.hashtableCatPartsKindGroups[15].Values.Single()[0].GetComponent<CatParts>()!;
            Vector3 bin = stage.Trash.GameObject.Position;
            report.BinScreen = WindowPoint(bin);
            InsertDrag(Grip(glasses), bin, "over-bin");
        });
        Wait("thrown", 5);
        Capture("thrown");
        // The file is written before isDone is set, so a failed write ends as a Failure and not as
        // a finished script.
        Do("report", () =>
        {
            CatParts hat = Hat();
            report.HatAfter = [hat.GameObject.Position.X, hat.GameObject.Position.Y];
            report.HatScreenAfter = WindowPoint(hat.GameObject.Position);
            report.IsGlassesThrownAway = stage.Cat.hashtableCatPartsKindGroups[15].Count == 0;
            report.Rows = StageReport.RowsOf(stage.Cat.GameObject, stage.Bg.GameObject);
            File.WriteAllText(Path.Combine(output, StageReport.FILE_NAME), JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
            isDone = true;
        });
    }

    /// <summary>
    /// Exceptions from a step's action or its check end up here. The step is still in current at
    /// that point, so the message can name it.
    /// </summary>
    public void OnFrameDrawn(WindowHost host)
    {
        try
        {
            Advance(host);
        }
        catch (Exception e)
        {
            Failure = $"The scene failed in step {current?.Name}: {e}";
            host.Exit();
        }
    }

    private void Advance(WindowHost host)
    {
        while (true)
        {
            if (current == null)
            {
                if (steps.Count == 0)
                {
                    host.Exit();
                    return;
                }
                current = steps.First!.Value;
                // The step leaves the list before it begins; otherwise steps it inserts at the
                // front would land before itself and it would be played again.
                steps.RemoveFirst();
                framesInStep = 0;
                capturing = host;
                current.Begin();
            }
            if (!current.IsDone())
            {
                // Counts only checks that came out false: 600 are allowed and the next one fails
                // the script. A Wait for more than 600 frames would therefore fail.
                if (++framesInStep > MAX_FRAMES_PER_STEP)
                {
                    Failure = $"The step {current.Name} did not take effect in {MAX_FRAMES_PER_STEP} frames.";
                    host.Exit();
                }
                return;
            }
            current = null;
            if (isDone)
            {
                host.Exit();
                return;
            }
        }
    }

    private void Add(SceneStep step) => steps.AddLast(step);

    private void Do(string name, Action action) => Add(new SceneStep(name, action, () => true));

    /// <summary>
    /// The check counts its own calls, so it must run once a frame. The first call comes in the
    /// frame where the step begins: with 5 frames, calls one to five say no and the sixth, five
    /// frames later, says yes.
    /// </summary>
    private void Wait(string name, int frames)
    {
        int seen = 0;
        Add(new SceneStep(name, () => seen = 0, () => ++seen > frames));
    }

    /// <summary>
    /// Saves the frame that has just been drawn. A change made by a Do step in the same pass is not
    /// in it yet, which is why a Wait stands between the two.
    /// </summary>
    private void Capture(string name) => Add(new SceneStep("capture " + name, () =>
    {
        byte[] rgb = capturing!.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
        PngEncoder.SaveRgb(Path.Combine(output, name + ".png"), rgb, width, height);
    }, () => true));

    /// <summary>Puts a drag with the real pointer at the front of the script: onto the part, press, across in steps, release.</summary>
    private void InsertDrag(Vector3 fromWorld, Vector3 toWorld, string? captureWhileHeld)
    {
        pointer ??= XPointer.ForWindow(Program.TITLE, Program.HEIGHT);
        var drag = new List<SceneStep> { MoveTo(ScreenPoint(fromWorld)), Press(true) };
        for (int i = 1; i <= DRAG_MOVES; i++)
        {
            // The cast keeps the division from giving 0 for all but the last move. For the hat,
            // move 6 is at half of (2.5, -1.5), which is (1.25, -0.75), and move 12 is exactly at
            // the target.
            drag.Add(MoveTo(ScreenPoint(Vector3.Lerp(fromWorld, toWorld, i / (float)DRAG_MOVES))));
        }
        if (captureWhileHeld != null)
        {
            int seen = 0;
            // Lets three frames go by with the button still down, so the picture shows the part
            // held at the target.
            drag.Add(new SceneStep("hold", () => seen = 0, () => ++seen > 3));
            drag.Add(new SceneStep("capture " + captureWhileHeld, () =>
            {
                byte[] rgb = capturing!.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
                PngEncoder.SaveRgb(Path.Combine(output, captureWhileHeld + ".png"), rgb, width, height);
            }, () => true));
        }
        drag.Add(Press(false));
        // Runs backwards because each AddFirst goes before the one already added: adding release
        // first and the opening move last leaves them in playing order.
        for (int i = drag.Count - 1; i >= 0; i--)
        {
            steps.AddFirst(drag[i]);
        }
    }

    /// <summary>
    /// Done when the game's own input reports the pointer there. The margin of 1.5 accepts one
    /// pixel off in both directions (about 1.41) but not two pixels in one.
    /// </summary>
    private SceneStep MoveTo(Point at) => new($"pointer to {at}", () => pointer!.MoveTo(at.X, at.Y),
        () => Vector2.Distance(runtime.Input.PointerPosition, new Vector2(at.X, at.Y)) < 1.5f);

    /// <summary>
    /// Waits for the game to see the button change, so the next move cannot start before the press
    /// has been noticed.
    /// </summary>
    private SceneStep Press(bool isDown) => new(isDown ? "press" : "release", () =>
    {
        if (isDown)
        {
            pointer!.Press();
        }
        else
        {
            pointer!.Release();
        }
    }, () => runtime.Input.IsPointerDown == isDown);

    /// <summary>
    /// Rounds to whole pixels, with y counted up from the bottom as XPointer.MoveTo expects.
    /// </summary>
    private Point ScreenPoint(Vector3 world)
    {
        Vector2 s = camera.WorldToScreen(world);
        return new Point((int)MathF.Round(s.X), (int)MathF.Round(s.Y));
    }

    /// <summary>
    /// Turns y round to count down from the window's top, for the report: a point at the bottom, y
    /// 0, becomes Program.HEIGHT.
    /// </summary>
    private int[] WindowPoint(Vector3 world)
    {
        Point s = ScreenPoint(world);
        return [s.X, Program.HEIGHT - s.Y];
    }

    /// <summary>Where a finger takes hold of a part: the middle of what its picture shows.</summary>
    private static Vector3 Grip(CatParts part)
    {
        Engine.Input.TouchArea2D? area = part.GameObject.GetComponent<Engine.Input.TouchArea2D>();
        // The offset is in the part's own space, so it goes through the part's transform; a part
        // without a touch area is held at its position.
        return area == null ? part.GameObject.Position : part.GameObject.TransformPoint(new Vector3(area.Offset, 0));
    }

    /// <summary>
    /// Picks one part out of the single group worn under kind 11. Single throws when there is no
    /// hat, a second group or no unique match, which stops the script.
    /// </summary>
    private CatParts Hat() =>
        stage.Cat.hashtableCatPartsKindGroups[11].Values.Single().Select(p => p.GetComponent<CatParts>()!).Single(p => p.catPartsSubItemSeq == 4);

    private CatPartsItem Item(int kindSeq, int itemSeq) => db.GetListCatPartsItem(new CatPartsKind(kindSeq, null)).Single(i => i.seq == itemSeq);

    /// <summary>The pictures of the initial outfit and of the outfit this scene puts on.</summary>
    private IEnumerable<(int, string, int)> PicturesWorn()
    {
        IEnumerable<CatPartsSubItem> layers = CatInfo.listInitCatPartsSubItem
            .Concat(outfit.SelectMany(o => db.GetCatPartsSubItem(Item(o.Kind, o.Item), CatInfo.MAIN_CAT_SLOT_SEQ)));
        // ToList runs the catalog queries here, once, and not each time the result is walked. A
        // missing folder name becomes an empty string.
        return layers.Select(l => (l.seq, l.folderName ?? "", l.catPartsItem.itemNumber)).ToList();
    }
}
