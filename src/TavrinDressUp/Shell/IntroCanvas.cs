using System.Collections;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>
/// The start screen: it fixes the layout metrics, picks the language, starts the music, and when
/// the player starts (the start control) prepares the catalog behind the loading view and moves
/// on to the main scene. When the catalog cannot be prepared it says so and offers to quit.
/// </summary>
public sealed class IntroCanvas : Behaviour
{
    public const string MAIN_SCENE = "MainScene";

    /// <summary>Seconds the start screen stays after the catalog is ready.</summary>
    public const float MOVE_MAIN_DELAY = 0.5f;

    public SpriteSheet? spriteAtlasKind;
    public SpriteSheet? spriteAtlasItem;
    public SpriteSheet? spriteAtlasItemTheme;

    /// <summary>The start control; it goes away once loading begins.</summary>
    public Button? buttonStart;

    /// <summary>The stay after the catalog is ready; only the start-up benchmark shortens it.</summary>
    public float moveMainDelay = MOVE_MAIN_DELAY;

    private bool isLoading;

    protected override void Awake()
    {
        Canvas canvas = GameObject.GetComponent<Canvas>()
            ?? throw new InvalidOperationException("The start screen needs its canvas.");
        canvas.FitScreen();
        RectTransform rect = canvas.RectTransform;
        UIInfo.SetCanvasMetrics(canvas.ReferenceResolution.X, canvas.ReferenceResolution.Y, rect.Size.X, rect.Size.Y, GameObject.LocalScale.X);
    }

    protected override void Start()
    {
        Preferences prefs = Runtime.Services.Require<Preferences>();
        string language = prefs.GetString(SystemLanguage.SETTING_LANGUAGE, SystemLanguage.UNSET);
        if (language == SystemLanguage.UNSET)
        {
            language = SystemLanguage.FromCulture(System.Globalization.CultureInfo.CurrentUICulture);
        }
        prefs.SetString(SystemLanguage.SETTING_LANGUAGE, language);
        LocalizationTable? texts = Runtime.Services.Get<LocalizationTable>();
        if (texts != null && texts.Languages.Contains(language))
        {
            texts.CurrentLanguage = language;
        }
        SoundManager.Instance?.Init();
    }

    protected override void Update()
    {
        bool isBack = Runtime.Input.BackPressed;
        bool isStart = Runtime.Input.GetKeyDown(Microsoft.Xna.Framework.Input.Keys.Enter) || Runtime.Input.GetKeyDown(Microsoft.Xna.Framework.Input.Keys.Space);
        if (isLoading || !(isBack || isStart))
        {
            return;
        }
        // The back key closes the newest popup (the more-games list and its question), as on
        // the main screen; the keyboard starts, as a desktop player expects, but not from under
        // a popup.
        List<GameObject> popups = Runtime.FindObjectsWithTag(Layout.PopupLayouts.CAT_POPUP_TAG);
        if (isBack && popups.Count > 0)
        {
            popups[^1].Destroy();
        }
        else if (isStart && popups.Count == 0)
        {
            InitCatInfo();
        }
    }

    /// <summary>Starts loading: music paused, loading view shown, the catalog prepared.</summary>
    public void InitCatInfo()
    {
        if (isLoading)
        {
            return;
        }
        isLoading = true;
        buttonStart?.GameObject.SetActive(false);
        SoundManager.Instance?.BgOff();
        LoadingViewController.Show(GameObject);
        CatInfo.spriteAtlasKind = spriteAtlasKind;
        CatInfo.spriteAtlasItem = spriteAtlasItem;
        CatInfo.spriteAtlasItemTheme = spriteAtlasItemTheme;
        DBManager db = DBManager.Instance ?? throw new InvalidOperationException("There is no database service.");
        bool isDone = false;
        db.Init(isReady =>
        {
            // The preparation may report a second time with a failure if a step after success
            // threw; only the first answer counts.
            if (isDone)
            {
                return;
            }
            isDone = true;
            if (isReady)
            {
                StartRoutine(MoveMain());
            }
            else
            {
                LoadingViewController.Dismiss();
                ShowDatabaseFailure(db);
            }
        });
    }

    /// <summary>Leaves the start screen half a second after the catalog is ready.</summary>
    public IEnumerator MoveMain()
    {
        if (moveMainDelay > 0)
        {
            yield return Wait.Seconds(moveMainDelay);
        }
        SoundManager.Instance?.BgOnOff();
        Runtime.Scenes.LoadScene(MAIN_SCENE);
    }

    /// <summary>The list of the studio's other games, from the start screen's button.</summary>
    public void ShowMoreGameView() => MoreGameViewController.Show(GameObject);

    private void ShowDatabaseFailure(DBManager db)
    {
        LocalizationTable? texts = Runtime.Services.Get<LocalizationTable>();
        // The message names what the player can look at: the folder when it is read-only or the
        // copy was never made there, the copy itself (left as it was) when it is unusable.
        (string key, string fallback, string path) = db.LastFailure switch
        {
            CatalogFailure.FolderReadOnly => ("Texts.DataFolderReadOnly", "The game's data folder is read-only: {0}", db.InstalledDataFolder),
            CatalogFailure.CopyNotMade => ("Texts.DatabaseNotMade", "The game's data file could not be created in: {0}", db.InstalledDataFolder),
            _ => ("Texts.DatabaseFailed", "The game's data could not be opened: {0}", db.WritableCopyPath),
        };
        string message = string.Format(System.Globalization.CultureInfo.InvariantCulture, texts?.Get(key) ?? fallback, path);
        AlertViewController.Show(GameObject, message, new AlertViewOptions
        {
            okButtonTitle = texts?.Get("Texts.Quit") ?? "Quit",
            okButtonDelegate = () => StartRoutine(KeyManager.AppExit(this)),
        });
    }
}
