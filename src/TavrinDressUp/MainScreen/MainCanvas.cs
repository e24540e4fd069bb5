using System.Collections;
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Wearing;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// The main screen: it ties the stage, the bottom panel with its browsers and the tool menus
/// together, slides the panel with the cat and the bin, and runs the tools of the menus.
/// It sets itself up when it is made, before anything on the screen has its first frame.
/// </summary>
public sealed partial class MainCanvas : BasicBehaviour, IMainCanvas
{
    public const string APP_OPEN_COUNT = "AppOpenCount";
    public const string IS_WRITE_REVIEW = "isWriteReview";
    public const int MAX_APP_OPEN_COUNT = 10;

    /// <summary>How far the cat sinks when the panel closes, canvas units.</summary>
    public const float CAT_MOVE_CANVAS_Y = 300f;

    /// <summary>The panel's top edge that stays out of sight is this much shorter than the panel.</summary>
    public const float BOTTOM_HIDDEN_OVERLAP = 14f;

    public GameObject? goCat;
    public GameObject? goBg;
    public GameObject? goTrash;
    public GameObject? goBottom;
    public GameObject? goKindScrollContent;
    public GameObject? goItemScrollView;
    public GameObject? goItemScrollContent;
    public GameObject? goRightOpenMenu;
    public GameObject? goRightCloseMenu;

    public Cat? cat;
    public Bg? bg;
    public Bottom? bottom;
    public KindScrollContent? kindScrollContent;
    public ItemScrollContent? itemScrollContent;
    public Camera? mainCamera;
    public Trash? trash;
    public CatPartsKind? selectedCatPartsKind;

    /// <summary>The catalog and outfit store; the game's when not set.</summary>
    public DBManager? dbManager;

    private DBManager Db => dbManager ?? DBManager.Instance ?? throw new InvalidOperationException("The main screen has no catalog.");

    private LocalizationTable Texts => Runtime.Services.Require<LocalizationTable>();

    protected override void Awake()
    {
        mainCamera ??= Runtime.MainCamera;
        SetTravel();
        // Every link is needed: a scene built without one fails here, saying which.
        cat = this.Required<Cat>(goCat, nameof(goCat));
        bg = this.Required<Bg>(goBg, nameof(goBg));
        trash = this.Required<Trash>(goTrash, nameof(goTrash));
        bottom = this.Required<Bottom>(goBottom, nameof(goBottom));
        this.Required(goRightOpenMenu, nameof(goRightOpenMenu));
        this.Required(goRightCloseMenu, nameof(goRightCloseMenu));
        this.Required(goMainLayer, nameof(goMainLayer));
        this.Required(goCatSlotLayer, nameof(goCatSlotLayer));
        List<CatPartsKind> kinds = Db.GetListCatPartsKind();
        if (kinds.Count < 2)
        {
            throw new InvalidOperationException("The catalog lists fewer than two kinds.");
        }
        selectedCatPartsKind = kinds[1];
        kindScrollContent = this.Required<KindScrollContent>(goKindScrollContent, nameof(goKindScrollContent));
        itemScrollContent = this.Required<ItemScrollContent>(goItemScrollContent, nameof(goItemScrollContent));
        itemScrollContent.catPartsKind = selectedCatPartsKind;
        SetUpCatSlots();
    }

    // The travels of the cat, the panel and the bin, measured on the screen as it is laid out now.
    private void SetTravel()
    {
        UIInfo.catMoveY = UIInfo.worldSpaceCanvasScale * CAT_MOVE_CANVAS_Y;
        Canvas? canvas = GameObject.GetComponent<Canvas>();
        canvas?.FitScreen();
        Runtime.Ui.LayoutAll();
        RectTransform kindRect = this.Required<RectTransform>(goKindScrollContent, nameof(goKindScrollContent));
        RectTransform itemRect = this.Required<RectTransform>(goItemScrollView, nameof(goItemScrollView));
        // The whole bottom panel, whatever the colour band over the grid takes from it now.
        float panelHeight = itemRect.ParentRect?.Size.Y ?? kindRect.Size.Y + itemRect.Size.Y;
        UIInfo.bottomMoveY = (panelHeight - BOTTOM_HIDDEN_OVERLAP) * UIInfo.canvasResizeScaleY;
        if (mainCamera != null)
        {
            Vector3 screen = kindRect.GameObject.Position;
            UIInfo.trashMoveY = mainCamera.OrthographicSize + mainCamera.ScreenToWorld(new Vector2(screen.X, screen.Y)).Y;
        }
    }

    protected override void Start()
    {
        Init();
        ListenToHistory();
        // The head sways from the moment the screen opens (each part reads the setting as it
        // joins), not only after the first picture has been saved.
        StartSway();
        ListenToDrops();
        RequestReviewIfDue();
    }

    // ---- the review request ----

    /// <summary>Counts this opening and asks for a review on the 2nd, 5th and 10th; once asked the 10th time or accepted, never again.</summary>
    public void RequestReviewIfDue()
    {
        Preferences? prefs = Runtime.Services.Get<Preferences>();
        if (prefs == null)
        {
            return;
        }
        int n = prefs.GetInt(APP_OPEN_COUNT, 0);
        if (prefs.GetInt(IS_WRITE_REVIEW, 0) == 1)
        {
            return;
        }
        // Compared before adding: one more than the largest int would wrap to a negative count.
        prefs.SetInt(APP_OPEN_COUNT, n >= MAX_APP_OPEN_COUNT ? MAX_APP_OPEN_COUNT : n + 1);
        if (n != 1 && n != 4 && n != 9)
        {
            return;
        }
        if (n == 9)
        {
            prefs.SetInt(IS_WRITE_REVIEW, 1);
        }
        AlertViewController.Show(GameObject, Texts.Get("Texts.RequestReviewGooglePlay"), AlertViewOptions.Confirm(Texts, () =>
        {
            prefs.SetInt(IS_WRITE_REVIEW, 1);
            StartRoutine(RequestReview());
        }));
    }

    // On the desktop the review service is the review page in the browser; a missing address or
    // a browser that will not open ends it without a word.
    private IEnumerator RequestReview()
    {
        string address = GameManager.Instance?.dressUpSettings.reviewUrl ?? string.Empty;
        yield return null;
        if (address.Length > 0)
        {
            AddressOpener.Open(address);
        }
    }

    // ---- operations for the stage ----

    public void ShowAlertViewWithMessage(string message) => AlertViewController.Show(GameObject, message, null);

    public void UpdateItemScrollContent() => itemScrollContent?.CreateContent(0);

    public void SetCatPartsAmin(bool isStart) => cat?.SetCatPartsAnim(isStart);

    private Preferences? swayPrefs;
    private int swaySetting;

    private void StartSway()
    {
        swayPrefs = Runtime.Services.Get<Preferences>();
        swaySetting = swayPrefs?.GetInt(Stage.CatPartsView.SETTING_CAT_PARTS_ANIM, 1) ?? 1;
        if (swayPrefs != null)
        {
            swayPrefs.Changed += OnSettingsChanged;
        }
        SetCatPartsAmin(true);
    }

    // The parts read the sway's setting when their animation starts: a switch in the settings
    // starts it again, so that it takes effect at once, as the settings' other choices do.
    private void OnSettingsChanged()
    {
        int now = swayPrefs?.GetInt(Stage.CatPartsView.SETTING_CAT_PARTS_ANIM, 1) ?? 1;
        if (now == swaySetting)
        {
            return;
        }
        swaySetting = now;
        SetCatPartsAmin(false);
        SetCatPartsAmin(true);
    }

    private void StopListeningToSettings()
    {
        if (swayPrefs != null)
        {
            swayPrefs.Changed -= OnSettingsChanged;
            swayPrefs = null;
        }
    }

    // ---- the bottom panel ----

    public void ToggleBottom()
    {
        UIInfo.isBottomOpen = !UIInfo.isBottomOpen;
        cat?.ToggleCat(HandleEndCatAnim);
        bottom?.ToggleBottom(HandleEndBottomAnim);
        trash?.ToggleTrash(HandleEndTrashAnim);
    }

    /// <summary>Puts the panel and the bin away at once; the cat still glides down.</summary>
    public void FullScreenBottom()
    {
        if (!UIInfo.isBottomOpen)
        {
            HandleEndCatAnim();
            return;
        }
        UIInfo.isBottomOpen = false;
        cat?.ToggleCat(HandleEndCatAnim);
        bottom?.FullScreenBottom();
        trash?.FullScreenTrash();
    }

    public void HandleEndCatAnim() => AfterEndIfAllArrived();

    public void HandleEndBottomAnim() => AfterEndIfAllArrived();

    public void HandleEndTrashAnim() => AfterEndIfAllArrived();

    private void AfterEndIfAllArrived()
    {
        if (UIInfo.isEndCatAnim && UIInfo.isEndBottomAnim && UIInfo.isEndTrashAnim)
        {
            AfterEndUpDownAnim();
        }
    }

    public void AfterEndUpDownAnim()
    {
        this.Required(goRightOpenMenu, nameof(goRightOpenMenu)).SetActive(UIInfo.isBottomOpen);
        this.Required(goRightCloseMenu, nameof(goRightCloseMenu)).SetActive(!UIInfo.isBottomOpen);
        StartShareFlashIfUnderWay();
    }

    // ---- the tools ----

    public void TrashSelectedKind()
    {
        if (selectedCatPartsKind == null)
        {
            return;
        }
        if (selectedCatPartsKind.isNotDelete)
        {
            AlertViewController.Show(GameObject, Texts.Get("Texts.ItemNoDelete"), null);
            return;
        }
        if (selectedCatPartsKind.catPartsKindType == KindType.Text)
        {
            // The texts and the overlay texts go together: one tap, one step to undo.
            cat?.TrashSelectedCatPartsKinds([selectedCatPartsKind.seq, (int)KindType.OverlayText]);
        }
        else
        {
            cat?.TrashSelectedCatPartsKind(selectedCatPartsKind.seq);
        }
        bg?.TrashSelectedCatPartsKind(selectedCatPartsKind.seq);
    }

    public void ShowAlertViewInitializationMain() =>
        AlertViewController.Show(GameObject, Texts.Get("Texts.CatInitialize"), AlertViewOptions.Confirm(Texts, InitializationMain));

    /// <summary>Dresses the cat in the initial outfit; the browsers and the kind icons stay as they are.</summary>
    public void InitializationMain()
    {
        if (cat == null)
        {
            return;
        }
        Wardrobe wardrobe = cat.Wardrobe;
        wardrobe.Apply(WearingRule.Load(wardrobe.Outfit, wardrobe.Catalog.Initial, wardrobe.Catalog), ChangeKind.Whole);
    }

    public void ShowAlertViewExit() =>
        AlertViewController.Show(GameObject, Texts.Get("Texts.ReallyAppClose"), AlertViewOptions.Confirm(Texts, () => StartRoutine(KeyManager.AppExit(this))));

    public void ShowSettingView() => SettingViewController.Show(GameObject);

    public void ShowMoreGameView() => MoreGameViewController.Show(GameObject);
}
