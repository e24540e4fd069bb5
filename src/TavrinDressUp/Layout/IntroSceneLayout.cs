/*
 * Builds the start scene in one pass, services first and the screen after them. Build loads the
 * settings, sounds and sprite sheets through the current runtime, then lays out the canvas from
 * the backdrop forward. The IntroCanvas controller is created early so that the buttons can be
 * bound to its methods, but joins the canvas only when they are all wired. Pictures may be
 * missing: the backdrop, title and buttons then fall back to a flat colour or text, and the cat is
 * simply not drawn.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Layout;

/// <summary>
/// The start scene: the long-lived services, the stage camera and the start screen (backdrop,
/// title lettering, the cat, and a start control that pulses to be pressed).
/// </summary>
public static class IntroSceneLayout
{
    public const string NAME = "IntroScene";

    /// <summary>
    /// These paths are listed again in firstPictures, so a picture added to the start screen has to
    /// go into both places to be decoded early.
    /// </summary>
    public const string BACKDROP = "UI/intro_bg";
    public const string TITLE = "UI/intro_title";
    public const string CAT = "UI/intro_cat";
    public const string START_NORMAL = "UI/btn_start_n";
    public const string START_PRESSED = "UI/btn_start_p";
    public const string MORE_GAMES_NORMAL = "UI/btn_more_games_n";
    public const string MORE_GAMES_PRESSED = "UI/btn_more_games_p";

    /// <summary>
    /// Loaded as whole sheets and handed to the controller, not shown by an image built here.
    /// </summary>
    public const string SHEET_KIND = "Sheets/kind";
    public const string SHEET_ITEM = "Sheets/item";
    public const string SHEET_ITEM_THEME = "Sheets/item_theme";

    /// <summary>
    /// Used for the camera's background and for a missing backdrop picture; the main scene's camera
    /// takes it too, so a change shows in both scenes.
    /// </summary>
    public static readonly Color backdropColor = new(0xFF, 0xE9, 0xD6);

    /// <summary>The pictures the start screen shows at once, largest first: worth decoding while the window opens.</summary>
    public static readonly string[] firstPictures =
    {
        SHEET_ITEM, SHEET_KIND, BACKDROP, CAT, TITLE, SHEET_ITEM_THEME,
        START_NORMAL, START_PRESSED, MORE_GAMES_NORMAL, MORE_GAMES_PRESSED,
    };

    public static void Build(Scene scene)
    {
        Runtime runtime = Runtime.Current;
        var services = new GameObject("IntroScene");
        services.AddComponent<IntroScene>();
        // The settings are assigned after the component is attached, so nothing GameManager does
        // on being attached can count on them. They are in place before DBManager is made.
        GameManager game = new GameObject("GameManager").AddComponent<GameManager>();
        game.dressUpSettings = DressUpSettings.Load(runtime.Resources.AssetsRoot);
        new GameObject("DBManager").AddComponent<DBManager>();
        new GameObject("SoundManager").AddComponent(new SoundManager
        {
            bgAudioClip = runtime.Resources.Load<Engine.Audio.AudioClip>("sounds/bgm"),
            normalEffectAudioClip = runtime.Resources.Load<Engine.Audio.AudioClip>("sounds/click"),
            catEffectAudioClip = runtime.Resources.Load<Engine.Audio.AudioClip>("sounds/meow"),
            trashEffectAudioClip = runtime.Resources.Load<Engine.Audio.AudioClip>("sounds/trash"),
        });

        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        camera.AddComponent(new Camera { BackgroundColor = backdropColor });

        var canvasObject = new GameObject("IntroCanvas");
        canvasObject.AddComponent<Canvas>();
        // Created now but attached near the end: the listeners below need the instance, and its
        // fields should be filled before it joins the canvas.
        var intro = new IntroCanvas
        {
            spriteAtlasKind = runtime.Resources.LoadSpriteSheet(SHEET_KIND),
            spriteAtlasItem = runtime.Resources.LoadSpriteSheet(SHEET_ITEM),
            spriteAtlasItemTheme = runtime.Resources.LoadSpriteSheet(SHEET_ITEM_THEME),
        };

        Image backdrop = UiStyle.Fill(canvasObject, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Sprite = UiStyle.Sprite(runtime, BACKDROP);
        // The colour tints the picture, so white leaves it unchanged; with no picture the same
        // image becomes a plain sheet.
        backdrop.Color = backdrop.Sprite == null ? backdropColor : Color.White;

        RectTransform title = UiStyle.Rect(canvasObject, "Title", new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(940, 420));
        Image titleImage = title.GameObject.AddComponent<Image>();
        titleImage.Sprite = UiStyle.Sprite(runtime, TITLE);
        titleImage.PreserveAspect = true;
        titleImage.RaycastTarget = false;
        // Only the image is turned off, not its object, because the text standing in for it is a
        // child of that object and would vanish too.
        if (titleImage.Sprite == null)
        {
            // Until the lettering is drawn, the name in the game's own type.
            titleImage.Enabled = false;
            UIText name = UiStyle.Text(title.GameObject, "Name", 120, true, TextAnchor.MiddleCenter, UiStyle.ink);
            name.Text = "Tavrin Dress Up";
        }

        RectTransform cat = UiStyle.Rect(canvasObject, "Cat", new Vector2(0.5f), new Vector2(0, -40), new Vector2(760, 760));
        Image catImage = cat.GameObject.AddComponent<Image>();
        catImage.Sprite = UiStyle.Sprite(runtime, CAT);
        catImage.PreserveAspect = true;
        catImage.RaycastTarget = false;
        // Without a picture an enabled image could still draw as a plain block, as the backdrop
        // does on purpose.
        catImage.Enabled = catImage.Sprite != null;

        (Button start, UIText label) = UiStyle.LabelledButton(canvasObject, "StartButton", new Vector2(520, 180), START_NORMAL, START_PRESSED);
        RectTransform startRect = start.GameObject.GetComponent<RectTransform>()!;
        startRect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        startRect.AnchoredPosition = new Vector2(0, 300);
        label.Text = "▶";
        // The text is shown only when the button has no picture, so it never lies over the drawn
        // one. The same rule holds for the more-games button's plus sign.
        label.GameObject.SetActive(UiStyle.Sprite(runtime, START_NORMAL) == null);
        start.GameObject.AddComponent(new PulseAnimation { Swells = UiStyle.HINT_SWELLS });
        start.GameObject.AddComponent<ButtonNormalEffect>();
        start.OnClick.AddListener(intro.InitCatInfo);
        intro.buttonStart = start;

        (Button more, UIText moreLabel) = UiStyle.LabelledButton(canvasObject, "MoreGamesButton", new Vector2(150, 150), MORE_GAMES_NORMAL, MORE_GAMES_PRESSED);
        RectTransform moreRect = more.GameObject.GetComponent<RectTransform>()!;
        // Pinned to the top right corner, hence the negative offsets, which lead inwards.
        moreRect.Anchor(Vector2.One, Vector2.One);
        moreRect.AnchoredPosition = new Vector2(-110, -110);
        moreLabel.Text = "+";
        moreLabel.GameObject.SetActive(UiStyle.Sprite(runtime, MORE_GAMES_NORMAL) == null);
        more.GameObject.AddComponent<ButtonNormalEffect>();
        more.GameObject.AddComponent<Engine.UI.Focus.RoundFocus>();
        more.OnClick.AddListener(intro.ShowMoreGameView);

        // By now buttonStart and the three sheets are set, so the controller finds them whenever
        // it first runs.
        canvasObject.AddComponent(intro);
        // The start screen's popups are played from the keyboard as the main screen's are; on
        // the screen itself the keys start at the start button, so Enter always starts.
        canvasObject.AddComponent(new Engine.UI.Focus.FocusArea { First = start.GameObject });
        // Shares the ring pictures with the main scene, which adds a KeyboardFocus of its own to
        // its canvas.
        canvasObject.AddComponent(new Engine.UI.Focus.KeyboardFocus
        {
            RingSprite = UiStyle.Sprite(runtime, MainSceneLayout.FOCUS_RING),
            RoundRingSprite = UiStyle.Sprite(runtime, MainSceneLayout.FOCUS_RING_ROUND),
        });
    }
}
